/*
 * Checks the dashboard's figures through HTTP, on whichever store a derived class passes in. Each
 * test starts a backend of its own, fills it with the fixture or with posted session documents
 * where it needs data, then reads the JSON, page or CSV routes and compares the answer with known
 * numbers. The flooding test also counts rows in the rollup tables through the backend, because a
 * short answer alone would not show that storage stays bounded.
 */
using System.Text.Json;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class DashboardDataTests(TestStore store)
{
    [StoreFact]
    public async Task The_dashboard_json_sums_sessions_levels_samples_fps_events_and_ads()
    {
        await using var backend = await TestBackend.StartAsync(store);
        await DashboardFixture.FillAsync(backend);

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));
        var root = json.RootElement;

        // The numbers have to agree with each other: the levels below hold 2 won, 1 lost and 2
        // unfinished plays, which makes the 5 games played, and the samples split the same 2 wins
        // and 1 loss.
        var totals = root.GetProperty("totals");
        Assert.Equal(3, totals.GetProperty("sessions").GetInt32());
        Assert.Equal(2, totals.GetProperty("devices").GetInt32());
        Assert.Equal(5, totals.GetProperty("games_played").GetInt32());
        Assert.Equal(3 * 61250, totals.GetProperty("playtime_ms").GetInt32());
        // Summing the buckets keeps the test independent of how time is divided, yet a session
        // dropped or counted twice would show.
        Assert.Equal(3, root.GetProperty("sessions_over_time").EnumerateArray().Sum(b => b.GetProperty("sessions").GetInt32()));
        // Each string reads level:won:lost:unfinished, so "2:0:1:1" is level 2 with no win, one
        // loss and one play without a result. The order of levels is checked as well.
        Assert.Equal(new[] { "1:2:0:0", "2:0:1:1", "3:0:0:1" }, root.GetProperty("levels").EnumerateArray().Select(l =>
            $"{l.GetProperty("level")}:{l.GetProperty("won")}:{l.GetProperty("lost")}:{l.GetProperty("unfinished")}"));
        Assert.Equal(new[] { "A:2:2:1", "B:1:0:0" }, root.GetProperty("ab_samples").EnumerateArray().Select(s =>
            $"{s.GetProperty("sample").GetString()}:{s.GetProperty("sessions")}:{s.GetProperty("won")}:{s.GetProperty("lost")}"));
        var fps = root.GetProperty("fps");
        // Only 2 of the 3 sessions carry a frame rate, and the average is taken over those: (35 +
        // 65) / 2 = 50. The cast to int drops any fraction.
        Assert.Equal(new[] { 2, 35, 65, 50 }, new[] { "sessions", "min", "max", "average" }.Select(p => (int)fps.GetProperty(p).GetDouble()));
        // The histogram counts sessions, so its buckets add up to the same 2.
        Assert.Equal(new long[] { 0, 0, 1, 0, 1 }, fps.GetProperty("histogram").EnumerateArray().Select(b => b.GetProperty("sessions").GetInt64()));
        Assert.Equal(6, Event(root, "interstitial_show"));
        Assert.Equal(3, Event(root, "banner_show"));
        var promoted = root.GetProperty("cross_promotion").EnumerateArray().Single(g => g.GetProperty("game_id").GetInt32() == 2);
        Assert.Equal(new long[] { 1, 1, 1 }, new[] { "requests", "displays", "clicks" }.Select(p => promoted.GetProperty(p).GetInt64()));
    }

    [StoreFact]
    public async Task Recent_sessions_show_keys_only_masked()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var key = Guid.NewGuid().ToString();
        await backend.PostSessionAsync(SessionDocuments.Create(key, games: [(1, "WIN")]));

        var text = await backend.Http.GetStringAsync("api/sessions");

        // The whole response text is searched, so a key leaking through any field would fail. The
        // first four characters must still be there, which also proves that the session was listed
        // at all.
        Assert.DoesNotContain(key, text);
        Assert.DoesNotContain(SessionDocuments.DeviceKey, text);
        Assert.Contains(key[..4], text);
    }

    [StoreFact]
    public async Task An_empty_store_gives_an_empty_dashboard()
    {
        await using var backend = await TestBackend.StartAsync(store);

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));

        Assert.Equal(0, json.RootElement.GetProperty("totals").GetProperty("sessions").GetInt32());
        // With no samples the average is null, not 0, so that a missing figure can't be read as a
        // measured one.
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("fps").GetProperty("average").ValueKind);
        Assert.Empty(json.RootElement.GetProperty("levels").EnumerateArray());
    }

    /// <summary>
    /// Pairs a query string with the parameter its refusal must name. Besides unknown or unreadable
    /// values, the cases cover a repeated game, a range that runs backwards and one of ten years,
    /// both blamed on "from", a date with a time attached, control characters, a five-digit year, a
    /// negative page and a page number in exponent form.
    /// </summary>
    public static TheoryData<string, string> BadRanges => new()
    {
        { "game=no-such-game", "game" },
        { "game=keykeepers&game=lantern-drift", "game" },
        { "from=2026-03-01&to=2026-02-01", "from" },
        { "from=2016-01-01&to=2026-01-01", "from" },
        { "from=yesterday", "from" },
        { "from=2026-01-01T00:00", "from" },
        { "from=%00%01", "from" },
        { "to=2026-13-45", "to" },
        { "to=99999-01-01", "to" },
        { "level_page=-1", "level_page" },
        { "event_page=1e9", "event_page" },
    };

    [StoreTheory]
    [MemberData(nameof(BadRanges))]
    public async Task A_bad_game_or_range_is_refused_with_the_name_of_the_parameter(string query, string parameter)
    {
        await using var backend = await TestBackend.StartAsync(store);

        // The JSON, the page and the CSV must refuse alike. Each path ends in "?" or "&" so that
        // the query can be appended as it is.
        foreach (var path in new[] { "api/sessions?", "?", "api/sessions.csv?table=daily&" })
        {
            using var response = await backend.Http.GetAsync(path + query);
            var text = await response.Content.ReadAsStringAsync();

            Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
            // The colon and space tie the match to the start of a message about this parameter,
            // since a bare "to" or "from" could turn up in ordinary text.
            Assert.Contains(parameter + ": ", text);
        }
    }

    [StoreFact]
    public async Task A_game_and_range_choose_what_every_figure_covers()
    {
        await using var backend = await TestBackend.StartAsync(store);
        await DashboardFixture.FillAsync(backend);
        // The day is taken in UTC, and the fixture's sessions have only just been stored, so they
        // belong to it.
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        using var ours = JsonDocument.Parse(await backend.Http.GetStringAsync($"api/sessions?game=keykeepers&from={today}&to={today}"));
        using var other = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions?game=lantern-drift"));
        // A closed range in the past must leave out the sessions stored just now, as the other
        // game's filter does.
        using var before = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions?from=2026-01-01&to=2026-01-31"));

        Assert.Equal(3, ours.RootElement.GetProperty("totals").GetProperty("sessions").GetInt32());
        // Three sessions come from two devices, so the day has 2 active players. The same day as
        // both ends gives a range of 1 day, which means that both ends are included.
        Assert.Equal(2, ours.RootElement.GetProperty("daily")[0].GetProperty("dau").GetInt32());
        Assert.Equal(1, ours.RootElement.GetProperty("range").GetProperty("days").GetInt32());
        Assert.Equal(1, ours.RootElement.GetProperty("ads").GetProperty("cross_promotion").GetProperty("clicks").GetInt32());
        foreach (var empty in new[] { other, before })
        {
            Assert.Equal(0, empty.RootElement.GetProperty("totals").GetProperty("sessions").GetInt32());
            Assert.Empty(empty.RootElement.GetProperty("recent").EnumerateArray());
            Assert.Empty(empty.RootElement.GetProperty("funnel").EnumerateArray());
        }
        // Without from and to the range is 30 days, and days without sessions are still listed.
        Assert.Equal(30, other.RootElement.GetProperty("daily").GetArrayLength());
        var csv = await backend.Http.GetStringAsync($"api/sessions.csv?table=funnel&from={today}&to={today}");
        // The funnel counts players, not plays: level 1 was won twice but by one player, giving
        // 1,1,0. Level 2 was played twice by one player who never won, giving 1,0,1. Lines end in
        // CRLF, the last one included.
        Assert.Equal("level,players,won,abandoned\r\n1,1,1,0\r\n2,1,0,1\r\n3,1,0,1\r\n", csv);
    }

    [StoreFact]
    public async Task Posts_full_of_made_up_names_levels_games_and_samples_leave_every_list_short()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // A fixed seed makes the levels the same from run to run.
        var random = new Random(23);
        for (var post = 0; post < 40; post++)
        {
            var levels = Enumerable.Range(0, 500).Select(i => (random.Next(1, 100_000), i % 2 == 0 ? "WIN" : "START")).ToArray();
            var document = SessionDocuments.Create(deviceKey: $"device-{post:D4}-inflating", sample: "s" + post, games: levels);
            // Even posts name a known game and odd ones 20 different made-up games, which must end
            // up under a single key in storage.
            document["game_key"] = post % 2 == 0 ? "keykeepers" : "made-up-game-" + post;
            var counters = new System.Text.Json.Nodes.JsonObject();
            // 1999 names that no other post uses, plus one known name, make 2000 counters per
            // post.
            for (var e = 0; e < 1999; e++) counters[$"event-{post}-{e}"] = 1;
            counters["interstitial_show"] = 1;
            document["session"]!["events"] = counters;
            (await backend.PostSessionAsync(document)).EnsureSuccessStatusCode();
        }

        var text = await backend.Http.GetStringAsync("api/sessions");
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;

        // The limit is on characters of the whole answer, however much was posted.
        Assert.InRange(text.Length, 1, 64 * 1024);
        var events = root.GetProperty("events").EnumerateArray().ToList();
        // The made-up names are merged into "(other)", which is listed last although its total is
        // the larger. No count is lost: 40 posts of 1999 events give 79,960.
        Assert.Equal(["interstitial_show", "(other)"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(40L * 1999, events[1].GetProperty("total").GetInt64());
        Assert.InRange(root.GetProperty("funnel").GetArrayLength(), 1, 51);
        // The levels are spread over pages, so the answer stays small without leaving them out.
        Assert.True(root.GetProperty("pages").GetProperty("level_pages").GetInt32() > 1);
        Assert.InRange(root.GetProperty("ab").GetArrayLength(), 1, 11);
        Assert.Equal(40, root.GetProperty("totals").GetProperty("sessions").GetInt32());
        // What a read goes through is bounded too: rows per day and game, not per name, level or sample posted.
        // (Each of the ingest's writers keeps rows of its own: a shard.)
        const int shards = Keykeepers.Backend.Storage.Schema.Shards;
        // One day, two game keys and two event names give 4 distinct combinations. DISTINCT
        // removes the copies that different shards hold of the same combination.
        Assert.Equal(2 * 2, backend.Scalar<long>("SELECT COUNT(*) FROM (SELECT DISTINCT day, game_key, name FROM event_rollup) d"));
        // Here the copies do count: each shard may hold its own row for a combination, so the
        // ceiling is multiplied by the number of shards.
        Assert.InRange(backend.Count("event_rollup"), 1, shards * 2 * 2);
        Assert.InRange(backend.Count("level_rollup"), 1, shards * 2 * 1001);
        Assert.InRange(backend.Count("daily_rollup"), 1, shards * 2 * (Keykeepers.Backend.Storage.RollupBuckets.SamplesPerGame + 2));
        Assert.InRange(backend.Scalar<long>("SELECT COUNT(DISTINCT game_key) FROM daily_rollup"), 1, 2);
    }

    /// <summary>
    /// Reads one event's total from the dashboard. Single throws when the name is missing or listed
    /// twice, so either fails the test.
    /// </summary>
    static long Event(JsonElement root, string name) =>
        root.GetProperty("events").EnumerateArray().Single(e => e.GetProperty("name").GetString() == name).GetProperty("total").GetInt64();
}
