namespace Keykeepers.Backend.Tests.Support;

/// <summary>A database the tests run a backend on: each test gets an empty one of its own.</summary>
public abstract class TestStore
{
    public static readonly TestStore Sqlite = new SqliteTestStore();

    public abstract Task<TestDatabase> CreateAsync(string dataDir);
}
