using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// The SQLite file in the data directory. Readers open their own connection; writers go through
/// <see cref="WriteAsync{T}"/>, one at a time, because this process is the file's only writer and
/// queueing here is cheaper and more predictable than SQLite's busy retries.
/// </summary>
public sealed class BackendDatabase : IDisposable
{
    public const string FileName = "backend.db";

    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);

    public BackendDatabase(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>Creates the tables on first use and seeds the games table while it is empty.</summary>
    public void Initialize()
    {
        using var connection = Open();
        Schema.UseWriteAheadLog(connection);
        using var transaction = connection.BeginTransaction();
        Schema.Create(connection, transaction);
        GameSeed.SeedIfEmpty(connection, transaction);
        transaction.Commit();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancellationToken = default)
    {
        await _writeLock.WaitAsync(cancellationToken);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public void Dispose()
    {
        // Pooled connections would otherwise keep the file open after the host has stopped.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _writeLock.Dispose();
    }
}
