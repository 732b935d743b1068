using System.Net;
using System.Text.Json;
using Keykeepers.Backend.Storage;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>Backends over one PostgreSQL database answer as one: sessions, devices, ads and the dashboard; and how they start.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresDeploymentTests(PostgresServer server) : IOnPostgres
{
    [StoreFact]
    public async Task A_thousand_sessions_from_fifty_clients_half_posted_twice_to_either_instance_are_stored_once()
    {
        await using var first = await TestBackend.StartAsync(server);
        await using var second = await first.StartAnotherAsync();
        TestBackend[] instances = [first, second];
        var random = new Random(20261224);
        var posts = new List<(TestBackend Backend, string Json)>();
        for (var i = 0; i < 1000; i++)
        {
            var json = SessionDocuments.Create(deviceKey: $"device-{i % 137:D4}-several", sample: i % 2 == 0 ? "A" : "B",
                fps: 20 + i % 50, games: [(i % 7 + 1, "WIN"), (i % 5 + 1, i % 3 == 0 ? "LOSE" : "START")]).ToJsonString();
            posts.Add((instances[random.Next(2)], json));
            if (i % 2 == 0) posts.Add((instances[random.Next(2)], json));
        }
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(posts));

        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        await Parallel.ForEachAsync(posts, new ParallelOptions { MaxDegreeOfParallelism = 50 }, async (post, _) =>
        {
            using var response = await post.Backend.PostSessionAsync(post.Json);
            statuses.Add(response.StatusCode);
        });

        Assert.Equal(1500, statuses.Count);
        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.OK, status));
        Assert.Equal(1000, first.Count("sessions"));
        Assert.Equal(1000, first.Sum("daily_rollup", "sessions"));
        Assert.Equal(2000, first.GamesCounted());
        Assert.Equal(3000, first.Sum("event_rollup", "total"));
        Assert.Equal(137, first.Sum("daily_rollup", "dau"));
        Assert.Equal(137, first.Count("players"));
        var dashboards = await Task.WhenAll(instances.Select(backend => backend.Http.GetStringAsync("api/sessions")));
        Assert.Equal(dashboards[0], dashboards[1]);
        var totals = JsonDocument.Parse(dashboards[0]).RootElement.GetProperty("totals");
        Assert.Equal(1000, totals.GetProperty("sessions").GetInt32());
        Assert.InRange(totals.GetProperty("devices").GetInt32(), 125, 149);
    }

    [StoreFact]
    public async Task A_device_gets_one_id_and_the_ads_go_round_the_same_way_whichever_instance_it_asks()
    {
        await using var first = await TestBackend.StartAsync(server);
        await using var second = await first.StartAnotherAsync();
        var deviceKeys = Enumerable.Range(0, 40).Select(i => $"device-{i:D3}-ads-0123456789").ToArray();

        var answers = await Task.WhenAll(deviceKeys.SelectMany(key => new[] { first, second }.Select(async backend =>
        {
            using var answer = JsonDocument.Parse(await backend.Http.GetStringAsync(SdkQuery.Ads("request", deviceKey: key, current: ("lantern-drift", 2, 0, 2))));
            var ad = answer.RootElement.GetProperty("data");
            return (Key: key, DeviceId: ad.GetProperty("device_id").GetInt32(), GameId: ad.GetProperty("game_id").GetInt32());
        })));

        Assert.All(answers.GroupBy(a => a.Key), device => Assert.Single(device.Select(a => a.DeviceId).Distinct()));
        Assert.Equal(40, answers.Select(a => a.DeviceId).Distinct().Count());
        Assert.All(answers, a => Assert.Equal(3, a.GameId));
        Assert.Equal(80, first.Count("ad_events"));
    }

    [StoreFact]
    public async Task Backends_starting_together_on_a_new_database_migrate_and_seed_it_once()
    {
        var database = await server.CreateAsync(TestBackend.NewDataDir());
        var starts = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestBackend.StartAsync(new ExistingDatabase(database))));

        try
        {
            Assert.Equal(GameSeed.Games.Count, starts[0].Count("games"));
            Assert.Equal(1, starts[0].Count("schema_version"));
            foreach (var backend in starts)
                Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("api/sessions")).StatusCode);
        }
        finally
        {
            foreach (var backend in starts) await backend.DisposeAsync();
        }
    }

    [StoreFact]
    public async Task Sessions_an_instance_stopped_before_rolling_up_are_rolled_up_later_by_the_next_exactly_once()
    {
        var backend = await TestBackend.StartAsync(server);
        var devices = Enumerable.Range(0, 30).Select(i => $"device-{i % 11:D4}-stopped").ToList();
        long Now(string sql)
        {
            // Straight from the database, not waiting for the roll-up as the test helpers do.
            using var connection = backend.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        await using (var connection = backend.Open())
        await using (var blocker = await connection.BeginTransactionAsync())
        {
            // Holds the rollups as a long outage would: the posts are still answered, their roll-up waits,
            // and the instance is stopped while its workers are inside their roll-up transactions.
            await using (var lockRollups = connection.CreateCommand())
            {
                lockRollups.Transaction = blocker;
                lockRollups.CommandText = "LOCK TABLE daily_rollup IN EXCLUSIVE MODE";
                await lockRollups.ExecuteNonQueryAsync();
            }
            var posts = await Task.WhenAll(devices.Select(device =>
                backend.PostSessionAsync(SessionDocuments.Create(deviceKey: device, games: [(1, "WIN"), (2, "LOSE")]))));
            Assert.All(posts, post => Assert.Equal(HttpStatusCode.OK, post.StatusCode));
            await Task.Delay(300);
            var stopping = backend.RestartAsync();
            await Task.Delay(300);
            Assert.Equal(30, Now("SELECT COUNT(*) FROM rollup_queue"));
            await blocker.RollbackAsync();
            backend = await stopping;
        }

        try
        {
            var totals = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions")).RootElement.GetProperty("totals");
            Assert.Equal(30, totals.GetProperty("sessions").GetInt32());
            Assert.Equal(0, Now("SELECT COUNT(*) FROM rollup_queue"));
            backend = await backend.RestartAsync();
            Assert.Equal(30, backend.Sum("daily_rollup", "sessions"));
            Assert.Equal(60, backend.GamesCounted());
            Assert.Equal(11, backend.Sum("daily_rollup", "dau"));
            Assert.Equal(11, backend.Sum("daily_rollup", "new_players"));
        }
        finally
        {
            await backend.DisposeAsync();
        }
    }

    [StoreFact]
    public async Task A_password_read_from_its_file_never_reaches_the_log()
    {
        var passwordFile = Path.Combine(Path.GetTempPath(), "keykeepers-pg-password-" + Guid.NewGuid().ToString("N"));
        await File.WriteAllTextAsync(passwordFile, "hunter2-correct-horse\n");
        try
        {
            await using var backend = await TestBackend.StartAsync(server, "--db-password-file", passwordFile);
            (await backend.PostSessionAsync(SessionDocuments.Create(games: [(1, "WIN")]))).EnsureSuccessStatusCode();

            var log = string.Join("\n", backend.Logs.Messages);
            Assert.Contains("PostgreSQL database postgres on 127.0.0.1", log);
            Assert.DoesNotContain("hunter2", log);
        }
        finally
        {
            File.Delete(passwordFile);
        }
    }

    sealed class ExistingDatabase(TestDatabase database) : TestStore
    {
        public override Task<TestDatabase> CreateAsync(string dataDir) => Task.FromResult(database);
    }
}
