using Keykeepers.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>The embedded default: the file in the backend's data directory.</summary>
public sealed class SqliteTestStore : TestStore
{
    public override Task<TestDatabase> CreateAsync(string dataDir)
    {
        var file = Path.Combine(dataDir, BackendDatabase.FileName);
        return Task.FromResult(new TestDatabase([], () => new SqliteConnection($"Data Source={file};Pooling=False")));
    }
}
