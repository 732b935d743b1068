using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// The embedded default: one SQLite file. Writers go through <see cref="WriteAsync{T}"/> one at a time,
/// because this process is the file's only writer and queueing here is cheaper and more predictable
/// than SQLite's busy retries. Times are ISO 8601 UTC text, so they sort and group as text.
/// </summary>
public sealed class SqliteBackendDatabase : BackendDatabase
{
    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);

    public SqliteBackendDatabase(string filePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        CreateOwnerOnly(filePath);
        FilePath = filePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>
    /// The file holds device keys: it is made readable by its owner only before SQLite opens it, and
    /// SQLite gives its journal files the mode of the database file.
    /// </summary>
    static void CreateOwnerOnly(string filePath)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.Exists(filePath))
        {
            if ((File.GetUnixFileMode(filePath) & ~(ownerOnly | UnixFileMode.UserExecute)) != 0) File.SetUnixFileMode(filePath, ownerOnly);
            return;
        }
        using var _ = new FileStream(filePath, new FileStreamOptions
            { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
    }

    public override string Description => "SQLite file " + FilePath;

    protected override IReadOnlyList<string> Migrations { get; } = [Schema.Sqlite, DashboardIndexes.Sql, AnonymousAdEvents.Sqlite, Schema.FirstRollups, Schema.FirstRollups, Schema.SqliteRollups];

    protected override string? RollupsMigration => Schema.SqliteRollups;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    protected override DbConnection OpenForMigrations()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Readers (the dashboard) then never wait for the writer, nor the writer for them; it must be set
        // outside a transaction.
        using var command = connection.Command("PRAGMA journal_mode = WAL;");
        command.ExecuteNonQuery();
        return connection;
    }

    protected override void LockForMigrations(DbConnection connection, DbTransaction transaction)
    {
        // The transaction already holds SQLite's write lock from its first statement on.
    }

    protected override Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await _writeLock.WaitAsync(cancellationToken);
        try
        {
            return await base.WriteAsync(work, cancellationToken);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public override void Dispose()
    {
        // Pooled connections would otherwise keep the file open after the host has stopped.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _writeLock.Dispose();
    }
}
