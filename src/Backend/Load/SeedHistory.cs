using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Keykeepers.Backend.Load;

/// <summary>
/// "--seed-history": writes days of synthetic sessions into the database, as if received over those days,
/// through the same rollup code as the ingest, for tests, demos and benchmarks. Each player is first seen
/// on a random day of the range and comes back exactly 1, 7 and 30 days later with the given
/// probabilities (and now and then on other days, never on those three), so the dashboard's retention
/// should read back the rates given. Players play levels in order, winning, losing or leaving them, in
/// sample A or B, and are shown ads. Prints one JSON line of what it wrote.
/// </summary>
public static class SeedHistory
{
    const int BatchSize = 2000;
    const double OtherDayReturn = 0.05;
    const int MaxLevel = 60;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        if (!SeedOptions.TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(SeedOptions.Usage);
            return BackendStart.BadSetting;
        }
        try
        {
            var report = await SeedAsync(options, DateOnly.FromDateTime(DateTime.UtcNow));
            output.WriteLine(JsonSerializer.Serialize(report, SeedReport.JsonOptions));
            return 0;
        }
        catch (Exception ex)
        {
            var (code, what) = BackendStart.Classify(ex, listening: false);
            error.WriteLine($"--seed-history failed: {what}{ex.Message}");
            return code;
        }
    }

    public static async Task<SeedReport> SeedAsync(SeedOptions options, DateOnly today)
    {
        var clock = Stopwatch.StartNew();
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(options.Settings).Build();
        var dataDir = configuration[BackendApp.DataDirKey] is { Length: > 0 } dir ? Path.GetFullPath(dir) : DataDirectory.Default();
        using var database = DatabaseChoice.Open(configuration, dataDir);
        var rollup = new SessionRollup(new RollupBuckets(), new PlayerMemory());
        database.Initialize((connection, transaction) => rollup.RollUpStoredAsync(connection, transaction));
        var games = await GamesAsync(database, options.Games);
        var store = new SessionStore(database, rollup, NullLogger<SessionStore>.Instance);
        await using var _ = store;

        var random = new Random(options.Seed);
        var first = today.AddDays(1 - options.Days);
        var byDay = new List<int>[options.Days];
        for (var d = 0; d < options.Days; d++) byDay[d] = [];
        for (var p = 0; p < options.Players; p++)
        {
            var day = random.Next(options.Days);
            foreach (var active in ActiveDays(random, day, options))
            {
                byDay[active].Add(p);
                if (random.NextDouble() < 0.3) byDay[active].Add(p);
            }
        }

        var levels = new int[options.Players];
        var secondsToday = Math.Max(1, (int)(DateTime.UtcNow - today.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc)).TotalSeconds);
        // A day's batches go in together (PostgreSQL takes them on several connections); the next day waits for
        // them, so a player's first day is always written before the days after it.
        var writers = database is SqliteBackendDatabase ? 1 : 6;
        long sessions = 0, stored = 0, played = 0;
        for (var d = 0; d < options.Days; d++)
        {
            var date = first.AddDays(d).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
            // A player's sessions of the day share one batch, so batches written together touch no player in common.
            var batches = Enumerable.Range(0, Math.Max(1, (byDay[d].Count + BatchSize - 1) / BatchSize))
                .Select(_ => new List<IncomingSession>(BatchSize)).ToList();
            foreach (var p in byDay[d])
            {
                // Today's sessions stay in the past: a dashboard shows no session received after its clock.
                var receivedAt = new DateTimeOffset(date.AddSeconds(random.Next(d == options.Days - 1 ? secondsToday : 86_400)));
                var document = Session(random, p, games[p % games.Count], ref levels[p], options.Seed);
                played += document.Session.games!.Count;
                batches[p % batches.Count].Add(new IncomingSession(document, receivedAt));
            }
            sessions += byDay[d].Count;
            await Parallel.ForEachAsync(batches.Select((batch, i) => (batch, i)), new ParallelOptions { MaxDegreeOfParallelism = writers },
                async (item, _) => Interlocked.Add(ref stored, (await store.WriteBatchAsync(item.batch, item.i)).Count(s => s)));
        }
        await store.CompactAsync();
        await database.TidyAsync();
        return new SeedReport(options.Players, options.Days, sessions, stored, played, games.Count,
            DashboardDay(first), DashboardDay(today), database.Description, Math.Round(clock.Elapsed.TotalSeconds, 2));
    }

    static string DashboardDay(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The first day, then exactly day 1, 7 and 30 after it by the given rates, and a few other days; none after today.</summary>
    static IEnumerable<int> ActiveDays(Random random, int firstDay, SeedOptions options)
    {
        var days = new SortedSet<int> { firstDay };
        if (random.NextDouble() < options.D1) days.Add(firstDay + 1);
        if (random.NextDouble() < options.D7) days.Add(firstDay + 7);
        if (random.NextDouble() < options.D30) days.Add(firstDay + 30);
        for (var offset = 2; offset < 30; offset++)
            if (offset != 7 && random.NextDouble() < OtherDayReturn) days.Add(firstDay + offset);
        return days.Where(d => d < options.Days);
    }

    static SessionDocument Session(Random random, int player, string game, ref int level, int seed)
    {
        var games = new List<GameData?>();
        int won = 0, lost = 0, open = 0;
        if (level == 0) level = 1;
        for (var g = 1 + random.Next(4); g > 0; g--)
        {
            var roll = random.NextDouble();
            var status = roll < 0.6 ? "WIN" : roll < 0.9 ? "LOSE" : "START";
            games.Add(new GameData { level = level, score = random.Next(1000), status = status, playtime = 20_000 + random.Next(60_000) });
            if (status == "WIN")
            {
                won++;
                level = Math.Min(MaxLevel, level + 1);
            }
            else if (status == "LOSE") lost++;
            else open++;
        }
        var interstitials = random.Next(4);
        var ads = Enumerable.Range(0, interstitials).Select(_ => (AdData?)new AdData { revenue = 0.01f, network_name = "seed" }).ToList();
        var app = new AppData
        {
            device_key = $"seed-{seed}-{player:D8}-device",
            device_platform = 2,
            device_model = "Seed",
            game_key = game,
            game_version = "1.0.0",
            game_ab_testing = player % 2 == 0 ? "A" : "B",
            sdk_version = "1.35.0",
            session = new SessionData
            {
                key = Guid.NewGuid().ToString(),
                nb_start = open,
                nb_win = won,
                nb_lose = lost,
                playtime = games.Sum(x => x!.playtime),
                fps = 30 + random.Next(31),
                fps_no_ads = 60,
                fps_ads = 30,
                events = new Dictionary<string, int>
                {
                    ["interstitial_show"] = interstitials, ["rewarded_show"] = random.Next(3), ["banner_show"] = 1 + random.Next(4),
                },
                games = games,
                ads_interstitial = ads,
            },
        };
        return new SessionDocument(app, app.session, JsonSerializer.Serialize(app));
    }

    /// <summary>The catalogue's first <paramref name="count"/> games, adding "seed-game-N" rows (without a video) for the rest.</summary>
    static async Task<List<string>> GamesAsync(BackendDatabase database, int count) =>
        await database.WriteAsync(async (connection, transaction) =>
        {
            var keys = new List<string>();
            await using (var select = connection.Command("SELECT game_key FROM games ORDER BY game_id", transaction))
            await using (var reader = await select.ExecuteReaderAsync())
                while (await reader.ReadAsync()) keys.Add(reader.GetString(0));
            for (var n = keys.Count + 1; keys.Count < count; n++)
            {
                var key = "seed-game-" + n.ToString(CultureInfo.InvariantCulture);
                await using var insert = connection.Command("""
                    INSERT INTO games (game_id, game_key, package, name, video_id, settings)
                    VALUES ((SELECT MAX(game_id) + 1 FROM games), @key, @package, @name, NULL, '{}')
                    ON CONFLICT (game_key) DO NOTHING
                    """, transaction).With("@key", key).With("@package", "com.example." + key).With("@name", "Seed game " + n);
                await insert.ExecuteNonQueryAsync();
                keys.Add(key);
            }
            return keys.Take(count).ToList();
        });
}

/// <summary>The one line --seed-history prints.</summary>
public sealed record SeedReport(int Players, int Days, long Sessions, long Stored, long Games, int GameKeys, string From, string To,
    string Database, double Seconds)
{
    public static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };
}
