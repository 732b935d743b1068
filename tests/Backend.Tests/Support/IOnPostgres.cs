namespace Keykeepers.Backend.Tests.Support;

/// <summary>Marks a test class that needs a PostgreSQL server; its tests skip, with the reason, on a machine without one.</summary>
public interface IOnPostgres;
