using System.Data;
using System.Data.Common;
using Npgsql;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// A PostgreSQL server shared by any number of backends: the database itself keeps sessions unique and
/// device ids stable, so no write lock is held in this process.
/// </summary>
public sealed class PostgresBackendDatabase : BackendDatabase
{
    // Any constant will do, as long as every backend uses the same one for its migrations.
    const long MigrationLockId = 0x6B6B_6D69_6772;

    readonly NpgsqlDataSource _dataSource;

    public PostgresBackendDatabase(NpgsqlConnectionStringBuilder settings)
    {
        var builder = new NpgsqlDataSourceBuilder(settings.ConnectionString);
        _dataSource = builder.Build();
        Description = $"PostgreSQL database {settings.Database ?? "(default)"} on {settings.Host}:{settings.Port} as {settings.Username ?? "(default user)"}";
    }

    public override string Description { get; }

    protected override IReadOnlyList<string> Migrations { get; } = [Schema.Postgres, DashboardIndexes.Sql, AnonymousAdEvents.Postgres, Schema.FirstRollups, Schema.FirstRollups, Schema.PostgresRollups,
        Schema.PostgresRollupQueue];

    protected override string? RollupsMigration => Schema.PostgresRollups;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await _dataSource.OpenConnectionAsync(cancellationToken);

    protected override DbConnection OpenForMigrations() => _dataSource.OpenConnection();

    protected override void LockForMigrations(DbConnection connection, DbTransaction transaction)
    {
        // Held until the migrating transaction ends; a second backend starting meanwhile waits, then sees the new version.
        using var command = connection.Command("SELECT pg_advisory_xact_lock(@id)", transaction).With("@id", MigrationLockId);
        command.ExecuteNonQuery();
    }

    protected override async Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancellationToken) =>
        await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);

    /// <summary>
    /// Every added count rewrites a rollup row, leaving its old version behind: after a million sessions at
    /// once the tables are mostly dead rows until autovacuum comes by. VACUUM cannot run in a transaction.
    /// </summary>
    public override async Task TidyAsync()
    {
        await using var connection = await OpenAsync();
        await using var command = connection.Command(
            "VACUUM ANALYZE daily_rollup, hourly_rollup, level_rollup, event_rollup, retention_rollup, device_sketch, promo_rollup");
        await command.ExecuteNonQueryAsync();
    }

    public override void Dispose() => _dataSource.Dispose();
}
