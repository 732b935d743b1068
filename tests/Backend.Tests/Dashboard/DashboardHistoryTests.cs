/*
 * Seeds many days of play into a fresh backend and compares what the dashboard reports with what
 * is known about the data. One test checks retention against the rates given to the seeder. The
 * other recounts the stored session documents in memory with RawCounts, a deliberately plain
 * second calculation that doesn't use the rollup tables, and expects equal figures. Only the
 * number of devices and the width of the confidence interval are given some room there.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>Seeded history read back through the dashboard, and checked against the raw rows.</summary>
public abstract class DashboardHistoryTests(TestStore store)
{
    [StoreFact]
    public async Task Seeded_return_rates_come_back_as_the_overall_retention()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var seeded = await backend.SeedAsync(players: 20_000, days: 20, d1: 0.4, d7: 0.15, d30: 0);

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync($"api/sessions?from={seeded.From}&to={seeded.To}"));
        var overall = json.RootElement.GetProperty("retention").GetProperty("overall");

        Assert.Equal(20_000, overall.GetProperty("players").GetInt64());
        // The rates steer the seeding and aren't exact shares of the players, so each is accepted
        // within 0.03.
        Assert.InRange(overall.GetProperty("d1").GetDouble(), 0.37, 0.43);
        Assert.InRange(overall.GetProperty("d7").GetDouble(), 0.12, 0.18);
        // No cohort of twenty days has reached its day 30 yet.
        Assert.Equal(JsonValueKind.Null, overall.GetProperty("d30").ValueKind);
        var cohorts = json.RootElement.GetProperty("retention").GetProperty("cohorts").EnumerateArray().ToList();
        // One cohort for each seeded day. The last one is too young to have a next day, so its
        // day-1 rate is null and not 0.
        Assert.Equal(20, cohorts.Count);
        Assert.Equal(JsonValueKind.Null, cohorts[^1].GetProperty("d1").ValueKind);
        Assert.Equal(seeded.Stored, json.RootElement.GetProperty("totals").GetProperty("sessions").GetInt64());
    }

    [StoreFact]
    public async Task Daily_funnel_and_ab_figures_match_counts_made_from_the_raw_sessions()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // Two games matter here, because a device that plays both has to count as two players but
        // one device.
        var seeded = await backend.SeedAsync(players: 1500, days: 12, d1: 0.5, d7: 0.2, d30: 0, games: 2, seed: 7);
        var raw = RawCounts.Read(backend, DateOnly.FromDateTime(DateTime.UtcNow));
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The seeder's batches of a day went to several writers' shards; past days have been folded into one.
        foreach (var table in new[] { "daily_rollup", "level_rollup", "event_rollup", "device_sketch" })
            Assert.Equal(0, backend.Scalar<long>($"SELECT COUNT(*) FROM {table} WHERE shard <> 0 AND day < @today", ("@today", today)));

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync($"api/sessions?from={seeded.From}&to={seeded.To}"));
        var root = json.RootElement;

        // The raw side knows only days that have sessions, so the dashboard's empty days are
        // filtered out before the two ordered lists are compared.
        Assert.Equal(raw.Daily, root.GetProperty("daily").EnumerateArray()
            .Where(d => d.GetProperty("sessions").GetInt64() > 0)
            .Select(d => $"{d.GetProperty("day").GetString()}:{d.GetProperty("dau")}:{d.GetProperty("new_players")}:{d.GetProperty("sessions")}"));
        var funnel = root.GetProperty("funnel").EnumerateArray().ToList();
        Assert.NotEmpty(funnel);
        foreach (var step in funnel)
        {
            var level = step.GetProperty("level").GetInt32();
            Assert.Equal(raw.Started[level], step.GetProperty("players").GetInt64());
            // A level nobody has won has no entry in Won, and the default of 0 stands for it.
            Assert.Equal(raw.Won.GetValueOrDefault(level), step.GetProperty("won").GetInt64());
            Assert.Equal(raw.Started[level] - raw.Won.GetValueOrDefault(level), step.GetProperty("abandoned").GetInt64());
        }
        // The funnel may stop before the last level, but it must start at the lowest and skip
        // none: with levels 1, 2 and 4 started, two steps have to be 1 and 2.
        Assert.Equal(raw.Started.Keys.Order().Take(funnel.Count), funnel.Select(s => s.GetProperty("level").GetInt32()));
        var ab = root.GetProperty("ab").EnumerateArray().ToDictionary(a => a.GetProperty("sample").GetString()!);
        Assert.Equal(["A", "B"], ab.Keys.Order());
        foreach (var (sample, row) in ab)
        {
            var counts = raw.Samples[sample];
            Assert.Equal(counts.Players, row.GetProperty("players").GetInt64());
            // Unfinished plays are left out of the win rate: 6 wins and 2 losses give 0.75 however
            // many plays were broken off. The 9 is the number of decimals compared.
            Assert.Equal((double)counts.Won / (counts.Won + counts.Lost), row.GetProperty("win_rate").GetDouble(), 9);
            Assert.Equal((double)counts.Returned / counts.Eligible, row.GetProperty("d1").GetDouble(), 9);
            Assert.InRange(row.GetProperty("d1").GetDouble(), row.GetProperty("d1_low").GetDouble(), row.GetProperty("d1_high").GetDouble());
            // The interval must neither shrink to a point nor grow too wide to tell samples apart.
            Assert.InRange(row.GetProperty("d1_high").GetDouble() - row.GetProperty("d1_low").GetDouble(), 0.01, 0.12);
        }
        // The device total may be off by 10% either way, unlike the exact counts above: for 1,500
        // devices, anything from 1,350 to 1,650 passes.
        var devices = root.GetProperty("totals").GetProperty("devices").GetInt64();
        Assert.InRange(devices, raw.Devices * 0.9, raw.Devices * 1.1);
    }

    /// <summary>What the dashboard should show, counted from each stored document, device by device.</summary>
    sealed record RawCounts(List<string> Daily, Dictionary<int, long> Started, Dictionary<int, long> Won,
        Dictionary<string, (long Players, long Won, long Lost, long Eligible, long Returned)> Samples, long Devices)
    {
        /// <summary>
        /// Loads every stored document into memory and derives all counts from that list. The
        /// caller passes today, because it decides which players have had a next day to return on.
        /// </summary>
        public static RawCounts Read(TestBackend backend, DateOnly today)
        {
            var sessions = new List<(string Day, SessionDocument Document)>();
            using (var connection = backend.Open())
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT received_at, document FROM sessions";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // A stored document that can't be parsed fails the test with the reader's own
                    // message, since skipping it would make the counts too low.
                    Assert.True(SessionDocumentReader.TryRead(Encoding.UTF8.GetBytes(reader.GetString(1)), out var document, out var error), error);
                    // The day is the first ten characters of the time of receipt, in the form
                    // yyyy-MM-dd.
                    sessions.Add((reader.GetString(0)[..10], document));
                }
            }
            // A player is a device within one game. The figures per day, level and sample use this
            // identity.
            string Player(SessionDocument d) => d.App.game_key + "/" + d.DeviceKey;
            // Days in the form yyyy-MM-dd sort as text in date order, so the minimum is the day
            // the player was first seen.
            var firstDay = sessions.GroupBy(s => Player(s.Document)).ToDictionary(g => g.Key, g => g.Min(s => s.Day)!, StringComparer.Ordinal);
            var daysSeen = sessions.Select(s => (Player(s.Document), s.Day)).ToHashSet();
            // Each string reads day:players:new players:sessions. Three sessions by two players,
            // one of them first seen that day, end in ":2:1:3".
            var daily = sessions.GroupBy(s => s.Day).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g =>
                $"{g.Key}:{g.Select(s => Player(s.Document)).Distinct().Count()}:{firstDay.Count(f => f.Value == g.Key)}:{g.Count()}").ToList();
            var plays = sessions.SelectMany(s => s.Document.Session.games!.Select(game => (Player: Player(s.Document), game!.level, game.status))).ToList();
            // Any play counts as a start, whatever its status, and a player counts once per level.
            // Someone who loses level 3 twice and then wins it adds one to Started and one to Won,
            // so nothing to the abandoned.
            var started = plays.GroupBy(p => p.level).ToDictionary(g => g.Key, g => (long)g.Select(p => p.Player).Distinct().Count());
            var won = plays.Where(p => p.status == "WIN").GroupBy(p => p.level).ToDictionary(g => g.Key, g => (long)g.Select(p => p.Player).Distinct().Count());
            // The latest first day that still allows a day-1 figure is yesterday, whose next day
            // is today. Players first seen today are not eligible, as they would lower the rate
            // without having had a chance to return.
            var lastWithDay1 = today.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            // A player with sessions in two samples counts in both. The first day and the return
            // are looked up over all of the player's sessions, not only those in this sample.
            var samples = sessions.GroupBy(s => s.Document.App.game_ab_testing!).ToDictionary(g => g.Key, g =>
            {
                var players = g.Select(s => Player(s.Document)).Distinct().ToList();
                var eligible = players.Where(p => string.CompareOrdinal(firstDay[p], lastWithDay1) <= 0).ToList();
                var returned = eligible.Count(p => daysSeen.Contains((p, NextDay(firstDay[p]))));
                // Wins and losses come from the session's own counters, while the funnel above is
                // built from its list of games.
                return ((long)players.Count, (long)g.Sum(s => s.Document.Session.nb_win), (long)g.Sum(s => s.Document.Session.nb_lose),
                    (long)eligible.Count, (long)returned);
            });
            // The device key is used without the game here, so one device playing two games counts
            // once.
            return new RawCounts(daily, started, won, samples, sessions.Select(s => s.Document.DeviceKey).Distinct().Count());
        }

        /// <summary>
        /// Goes through a real date so that month ends come out right: 2026-01-31 gives 2026-02-01.
        /// Text in another form throws.
        /// </summary>
        static string NextDay(string day) =>
            DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }
}
