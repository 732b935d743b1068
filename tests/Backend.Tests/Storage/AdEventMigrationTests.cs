using Keykeepers.Backend.Storage;
using Keykeepers.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Tests;

public sealed class AdEventMigrationTests
{
    [Fact]
    public async Task A_file_from_before_anonymous_ad_events_keeps_its_events_and_then_takes_ones_without_a_device()
    {
        var dataDir = TestBackend.NewDataDir();
        Directory.CreateDirectory(dataDir);
        using (var old = new SqliteConnection($"Data Source={Path.Combine(dataDir, BackendDatabase.FileName)};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText = Schema.Sqlite + DashboardIndexes.Sql + """
                CREATE TABLE schema_version (version INTEGER NOT NULL);
                INSERT INTO schema_version VALUES (2);
                INSERT INTO devices (device_id, device_key) VALUES (7, 'device-old-0123456789');
                INSERT INTO ad_events (action, game_key, device_id, ads_game_id, ads_video_id, received_at)
                VALUES ('click', 'keykeepers', 7, 2, 2, '2026-12-31T10:00:00.000Z');
                """;
            command.ExecuteNonQuery();
        }

        await using var backend = await TestBackend.StartAsync(dataDir, TestStore.Sqlite);
        var anonymous = await backend.Http.GetAsync("v6/ads/request?&game_key=keykeepers&device_key=");

        anonymous.EnsureSuccessStatusCode();
        Assert.Equal("click:7", backend.Scalar<string>("SELECT action || ':' || device_id FROM ad_events WHERE device_id IS NOT NULL"));
        Assert.Equal(1, backend.Scalar<long>("SELECT COUNT(*) FROM ad_events WHERE device_id IS NULL"));
        // The dashboard reads its rollups since, so the index it grouped ad events by is gone.
        Assert.Equal(0, backend.Scalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE name = 'ad_events_by_game'"));
    }
}
