using System.Data.Common;
using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// The one seam between the backend and its database: connections, a unit of writing, a consistent read,
/// and the schema's migrations. The stores above it speak SQL that both SQLite and PostgreSQL run, with
/// every value as a parameter; only the tables' definitions and the locking differ per database.
/// </summary>
public abstract class BackendDatabase : IDisposable
{
    /// <summary>The SQLite file's name in the data directory, when no --db is given.</summary>
    public const string FileName = "backend.db";

    /// <summary>Where the data is, for the log: never a password.</summary>
    public abstract string Description { get; }

    /// <summary>Each entry brings the schema from the previous version to the next; applied in order, once.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    protected abstract DbConnection OpenForMigrations();

    /// <summary>Keeps two backends starting on one database from migrating it at the same time.</summary>
    protected abstract void LockForMigrations(DbConnection connection, DbTransaction transaction);

    /// <summary>A transaction whose reads all see one state of the data, so the dashboard's figures agree.</summary>
    protected abstract Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns.</summary>
    public virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await BeginReadAsync(connection, cancellationToken);
        return await work(connection, transaction);
    }

    /// <summary>The migration that adds the dashboard's rollups: a database from before it gets its sessions rolled up. None: nothing to roll up.</summary>
    protected virtual string? RollupsMigration => null;

    /// <summary>Brings the schema up to date and seeds the games table while it is empty.</summary>
    /// <param name="rollUpStored">Adds the sessions stored before the rollups existed to them, in the migrating transaction.</param>
    public void Initialize(Func<DbConnection, DbTransaction, Task>? rollUpStored = null)
    {
        using var connection = OpenForMigrations();
        using var transaction = connection.BeginTransaction();
        LockForMigrations(connection, transaction);
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using var read = connection.Command("SELECT MAX(version) FROM schema_version", transaction);
        var applied = read.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : 0;
        for (var version = applied; version < Migrations.Count; version++)
            Execute(connection, transaction, Migrations[version]);
        if (applied < Migrations.Count)
        {
            Execute(connection, transaction, "DELETE FROM schema_version");
            using var write = connection.Command("INSERT INTO schema_version (version) VALUES (@version)", transaction)
                .With("@version", Migrations.Count);
            write.ExecuteNonQuery();
        }
        GameSeed.SeedIfEmpty(connection, transaction);
        var rollupsVersion = RollupsMigration is null ? 0 : Migrations.ToList().IndexOf(RollupsMigration) + 1;
        if (applied > 0 && applied < rollupsVersion)
        {
            Execute(connection, transaction, PromoBackfill);
            rollUpStored?.Invoke(connection, transaction).GetAwaiter().GetResult();
        }
        transaction.Commit();
    }

    /// <summary>The ad events of before the rollups, counted per day, asking game (of the catalogue, else "(other)") and promoted game.</summary>
    const string PromoBackfill = """
        INSERT INTO promo_rollup (day, game_key, ads_game_id, requests, displays, clicks, shard)
        SELECT substr(e.received_at, 1, 10), CASE WHEN g.game_key IS NULL THEN '(other)' ELSE g.game_key END, e.ads_game_id,
               SUM(CASE WHEN e.action = 'request' THEN 1 ELSE 0 END), SUM(CASE WHEN e.action = 'display' THEN 1 ELSE 0 END),
               SUM(CASE WHEN e.action = 'click' THEN 1 ELSE 0 END), 0
        FROM ad_events e LEFT JOIN games g ON g.game_key = e.game_key
        GROUP BY substr(e.received_at, 1, 10), CASE WHEN g.game_key IS NULL THEN '(other)' ELSE g.game_key END, e.ads_game_id
        """;

    static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.Command(sql, transaction);
        command.ExecuteNonQuery();
    }

    /// <summary>After a bulk write (the history generator's): lets the database clean up and re-plan before it is read.</summary>
    public virtual Task TidyAsync() => Task.CompletedTask;

    public abstract void Dispose();
}
