using System.Text.Json;
using Keykeepers.Backend.Storage;
using Keykeepers.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Tests;

public sealed class RollupMigrationTests
{
    [Fact]
    public async Task Sessions_and_ad_events_stored_before_the_rollups_are_on_the_dashboard_after_the_upgrade()
    {
        var dataDir = TestBackend.NewDataDir();
        Directory.CreateDirectory(dataDir);
        using (var old = new SqliteConnection($"Data Source={Path.Combine(dataDir, BackendDatabase.FileName)};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText = Schema.Sqlite + DashboardIndexes.Sql + AnonymousAdEvents.Sqlite + """
                CREATE TABLE schema_version (version INTEGER NOT NULL);
                INSERT INTO schema_version VALUES (3);
                INSERT INTO ad_events (action, game_key, device_id, ads_game_id, ads_video_id, received_at)
                VALUES ('display', 'keykeepers', NULL, 2, 2, '2026-12-30T10:00:00.000Z'),
                       ('click', 'keykeepers', NULL, 2, 2, '2026-12-30T10:00:01.000Z');
                """;
            command.ExecuteNonQuery();
            var sessions = new[]
            {
                ("2026-12-30T09:00:00.000Z", SessionDocuments.Create(games: [(1, "WIN"), (2, "LOSE")])),
                ("2026-12-31T09:00:00.000Z", SessionDocuments.Create(games: [(2, "WIN")])),
                ("2026-12-31T11:00:00.000Z", SessionDocuments.Create(deviceKey: "device-second-0123456789", games: [(1, "START")])),
            };
            foreach (var (receivedAt, document) in sessions)
            {
                using var insert = old.CreateCommand();
                insert.CommandText = """
                    INSERT INTO sessions (session_key, device_key, game_key, games_played, nb_start, nb_win, nb_lose, playtime,
                        fps, fps_no_ads, fps_ads, received_at, document)
                    VALUES (@key, @device, 'keykeepers', 1, 0, 0, 0, 0, 0, 0, 0, @at, @document)
                    """;
                insert.Parameters.AddWithValue("@key", (string)document["session"]!["key"]!);
                insert.Parameters.AddWithValue("@device", (string)document["device_key"]!);
                insert.Parameters.AddWithValue("@at", receivedAt);
                insert.Parameters.AddWithValue("@document", document.ToJsonString());
                insert.ExecuteNonQuery();
            }
        }

        await using var backend = await TestBackend.StartAsync(dataDir, TestStore.Sqlite);
        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions?from=2026-12-30&to=2026-12-31"));
        var root = json.RootElement;

        Assert.Equal(["2026-12-30:1:1:1", "2026-12-31:2:1:2"], root.GetProperty("daily").EnumerateArray().Select(d =>
            $"{d.GetProperty("day").GetString()}:{d.GetProperty("dau")}:{d.GetProperty("new_players")}:{d.GetProperty("sessions")}"));
        Assert.Equal(1.0, root.GetProperty("retention").GetProperty("cohorts")[0].GetProperty("d1").GetDouble());
        Assert.Equal(["1:2:1", "2:1:1"], root.GetProperty("funnel").EnumerateArray().Select(f =>
            $"{f.GetProperty("level")}:{f.GetProperty("players")}:{f.GetProperty("won")}"));
        var promo = root.GetProperty("ads").GetProperty("cross_promotion");
        Assert.Equal([1L, 1L], new[] { "displays", "clicks" }.Select(p => promo.GetProperty(p).GetInt64()));
    }
}
