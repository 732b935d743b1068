namespace Keykeepers.Backend.Tests.Support;

/// <summary>Every PostgreSQL test class shares one throwaway server; each test has a schema of its own in it.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL server";
}
