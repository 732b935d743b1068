/*
 * Each test starts a backend on the given store, posts session documents over HTTP and checks both
 * the answer and the rows left behind. SessionDocuments builds a valid document that a test
 * adjusts, and queries through the backend handle then read the sessions table and the rollup
 * tables. The refusal tests draw their cases from BadInputs, whose names BadInput turns into a
 * body and content type, while PaddedDocument produces bodies of an exact size. The class is
 * abstract, so its tests run only through a derived class that supplies the store.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class SessionPostTests(TestStore store)
{
    [StoreFact]
    public async Task A_valid_document_is_stored_once_with_its_columns_and_raw_text()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var key = Guid.NewGuid().ToString();
        // One game of each status makes every outcome counter 1 and games_played 3, so a game
        // filed under the wrong status shows up in the column check below.
        var json = SessionDocuments.Create(key, sample: "B", fps: 47, games: [(3, "WIN"), (4, "LOSE"), (5, "START")]).ToJsonString();

        // The document is posted as text, because the last assertion compares the stored column
        // with this very string; a backend that stored a reserialised form with another member
        // order or other escapes would fail there.
        var response = await backend.PostSessionAsync(json);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(1, backend.Count("sessions"));
        using var connection = backend.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT session_key, device_key, game_key, game_version, game_ab_testing, games_played,
                   nb_start, nb_win, nb_lose, playtime, fps, fps_no_ads, fps_ads, received_at, document
            FROM sessions
            """;
        using var row = command.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal(key, row.GetString(0));
        Assert.Equal(SessionDocuments.DeviceKey, row.GetString(1));
        Assert.Equal(new[] { "keykeepers", "1.0.3", "B" }, new[] { row.GetString(2), row.GetString(3), row.GetString(4) });
        // Columns 5 to 12 in SELECT order: games_played 3, then nb_start, nb_win and nb_lose at 1
        // each, playtime 61250, fps 47, fps_no_ads 48 and fps_ads 30. Reordering the SELECT list
        // breaks these positions.
        Assert.Equal(new[] { 3, 1, 1, 1, 61250, 47, 48, 30 }, Enumerable.Range(5, 8).Select(row.GetInt32));
        var receivedAt = DateTimeOffset.Parse(row.GetString(13), System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound of zero rejects a receipt time in the future, and the minute above it
        // leaves room for a slow run.
        Assert.InRange(DateTimeOffset.UtcNow - receivedAt, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.Equal(json, row.GetString(14));
    }

    [StoreFact]
    public async Task Games_and_event_counters_are_added_to_the_days_rollups()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var key = Guid.NewGuid().ToString();

        await backend.PostSessionAsync(SessionDocuments.Create(key, games: [(7, "WIN"), (8, "START")]));

        // Each row reads level:won:unfinished:players:players_won. The WIN on level 7 gives
        // 7:1:0:1:1, and the START on level 8 counts as unfinished, giving 8:0:1:1:0. Querying one
        // level at a time fixes the order without relying on how the store sorts.
        Assert.Equal("7:1:0:1:1,8:0:1:1:0", string.Join(",", new[] { 7, 8 }.Select(level => backend.Scalar<string>(
            "SELECT level || ':' || won || ':' || unfinished || ':' || players || ':' || players_won FROM level_rollup WHERE level = @l",
            ("@l", level)))));
        Assert.Equal(2, backend.Scalar<long>("SELECT total FROM event_rollup WHERE name = 'interstitial_show'"));
        // The same two interstitials must reach both rollups: the per-name total in event_rollup
        // and the day's own column in daily_rollup.
        Assert.Equal(2, backend.Sum("daily_rollup", "interstitial"));
        Assert.Equal(1, backend.Sum("daily_rollup", "dau"));
        Assert.Equal(1, backend.Sum("daily_rollup", "new_players"));
    }

    [StoreFact]
    public async Task The_same_document_posted_twice_is_stored_once_and_both_posts_succeed()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var json = SessionDocuments.Create(games: [(1, "WIN")]).ToJsonString();

        var first = await backend.PostSessionAsync(json);
        var second = await backend.PostSessionAsync(json);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        // Both posts answer 200, so only the body tells a new session from a repeat.
        Assert.Contains("\"stored\"", await first.Content.ReadAsStringAsync());
        Assert.Contains("\"duplicate\"", await second.Content.ReadAsStringAsync());
        Assert.Equal(1, backend.Count("sessions"));
        Assert.Equal(1, backend.Sum("daily_rollup", "sessions"));
        Assert.Equal(1, backend.GamesCounted());
        // One document adds 3 to the event totals; counting the repeat as well would give 6 here,
        // even if the sessions table still held a single row.
        Assert.Equal(3, backend.Sum("event_rollup", "total"));
    }

    [StoreFact]
    public async Task A_repeat_after_a_restart_is_still_recognised_and_the_data_is_kept()
    {
        var backend = await TestBackend.StartAsync(store);
        var json = SessionDocuments.Create(games: [(1, "WIN")]).ToJsonString();
        await backend.PostSessionAsync(json);

        // The repeat goes to a newly started backend, so recognising it has to rest on what was
        // stored and not on anything the first one held in memory.
        await using var restarted = await backend.RestartAsync();
        var repeat = await restarted.PostSessionAsync(json);

        Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
        Assert.Equal(1, restarted.Count("sessions"));
        Assert.Equal(1, restarted.GamesCounted());
    }

    [StoreFact]
    public async Task Fifty_concurrent_posts_of_distinct_sessions_are_all_stored()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // Every document has its own device and two games, hence 50 devices and 100 games below.
        // The first game's level runs from 1 to 5; when i is a multiple of 5 it is level 1 again,
        // so that document holds two games on the same level and both must be counted.
        var documents = Enumerable.Range(0, 50)
            .Select(i => SessionDocuments.Create(deviceKey: $"device-{i:D4}-concurrent", games: [(i % 5 + 1, "WIN"), (1, "LOSE")]))
            .ToList();

        // WhenAll enumerates the whole sequence before it waits, so all fifty posts are started
        // without one waiting for another's answer.
        var responses = await Task.WhenAll(documents.Select(backend.PostSessionAsync));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(50, backend.Count("sessions"));
        Assert.Equal(100, backend.GamesCounted());
        Assert.Equal(50, backend.Sum("daily_rollup", "dau"));
        Assert.Equal(50, backend.Scalar<long>("SELECT COUNT(DISTINCT device_key) FROM sessions"));
    }

    [StoreFact]
    public async Task The_figures_after_a_burst_of_concurrent_posts_agree_with_the_stored_sessions()
    {
        await using var backend = await TestBackend.StartAsync(store);
        string[] statuses = ["WIN", "LOSE", "START"];
        // Sessions hold 0 to 3 games on levels 1 upwards, and 400 sessions share 53 devices, so
        // each device posts seven or eight times. For i = 7 the device is device-0007-burst, the
        // sample is A, and the games are level 1 LOSE, level 2 START and level 3 WIN. Because 53
        // is not a multiple of 3, one device can post under both samples.
        var documents = Enumerable.Range(0, 400).Select(i => SessionDocuments.Create(deviceKey: $"device-{i % 53:D4}-burst",
            sample: i % 3 == 0 ? "B" : "A", games: [.. Enumerable.Range(0, i % 4).Select(g => (g + 1, statuses[(i + g) % 3]))])).ToList();

        // Up to 64 posts run at once, and sessions of the same device can overlap. A failed status
        // assertion inside the body surfaces from the awaited ForEachAsync and fails the test.
        await Parallel.ForEachAsync(documents, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (document, _) =>
        {
            using var response = await backend.PostSessionAsync(document);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        });
        using var figures = System.Text.Json.JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));

        // Exactly one day may hold sessions, so the whole burst has to be booked on the same day;
        // days listed with zero sessions are tolerated.
        var day = Assert.Single(figures.RootElement.GetProperty("daily").EnumerateArray(), d => d.GetProperty("sessions").GetInt64() > 0);
        Assert.Equal(backend.Count("sessions"), figures.RootElement.GetProperty("totals").GetProperty("sessions").GetInt64());
        Assert.Equal(400, day.GetProperty("sessions").GetInt64());
        // The expected sums are taken from the individual session rows, so an update lost between
        // concurrent posts shows as a difference from the served figure.
        Assert.Equal(backend.Scalar<long>("SELECT SUM(games_played) FROM sessions"), day.GetProperty("games").GetInt64());
        Assert.Equal(backend.Scalar<long>("SELECT SUM(playtime) FROM sessions"), day.GetProperty("playtime").GetInt64());
        Assert.Equal(53, backend.Scalar<long>("SELECT COUNT(DISTINCT device_key) FROM sessions"));
        // Players are counted by device: 400 sessions from 53 devices give 53 active and 53 new
        // players, however the posts interleave.
        Assert.Equal(53, day.GetProperty("dau").GetInt64());
        Assert.Equal(53, day.GetProperty("new_players").GetInt64());
        var level1 = Assert.Single(figures.RootElement.GetProperty("funnel").EnumerateArray(), l => l.GetProperty("level").GetInt32() == 1);
        // Every session with a game started level 1; a device won it when any of its sessions won it.
        Assert.Equal(documents.Where(d => d["session"]!["games"]!.AsArray().Count > 0).Select(d => (string)d["device_key"]!).Distinct().Count(),
            level1.GetProperty("players").GetInt64());
        // Game g is on level g + 1, so the first game is the only one on level 1 and its status
        // decides the win. Documents without games yield null here and drop out. Distinct keeps a
        // device that won in several sessions at one.
        Assert.Equal(documents.Where(d => d["session"]!["games"]!.AsArray().FirstOrDefault()?["status"]?.GetValue<string>() == "WIN")
            .Select(d => (string)d["device_key"]!).Distinct().Count(), level1.GetProperty("won").GetInt64());
    }

    /// <summary>
    /// Each name selects a case in BadInput's switch, so a new row needs a case there too or its
    /// test ends in an ArgumentException. Malformed or mistyped content expects 400, a content type
    /// other than JSON 415, and an oversized body 413.
    /// </summary>
    public static TheoryData<string, int> BadInputs => new()
    {
        { "not JSON", 400 },
        { "empty body", 400 },
        { "truncated JSON", 400 },
        { "not UTF-8", 400 },
        { "a JSON array", 400 },
        { "JSON null", 400 },
        { "a JSON string", 400 },
        { "no session", 400 },
        { "session null", 400 },
        { "session is text", 400 },
        { "no session key", 400 },
        { "empty session key", 400 },
        { "session key is a number", 400 },
        { "no device key", 400 },
        { "nb_win is text", 400 },
        { "fps has a fraction", 400 },
        { "playtime beyond 32 bits", 400 },
        { "games is an object", 400 },
        { "a null game", 400 },
        { "game level is text", 400 },
        { "event counter is text", 400 },
        { "tenjin is a list", 400 },
        { "plain text content type", 415 },
        { "binary content type", 415 },
        { "body over 1 MiB", 413 },
    };

    [StoreTheory]
    [MemberData(nameof(BadInputs))]
    public async Task Bad_input_is_refused_with_a_reason_and_nothing_is_stored(string @case, int status)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var (body, contentType) = BadInput(@case);

        var response = await backend.PostAsync(body, contentType);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        // An accepted session also adds to the rollups, so a refusal has to leave those tables
        // empty as well; checking sessions alone would miss a half-applied document.
        Assert.Equal(0, backend.Count("sessions"));
        Assert.Equal(0, backend.Count("daily_rollup"));
        Assert.Equal(0, backend.Count("player_days"));
    }

    /// <summary>
    /// The two rows sit on either side of the boundary: a body of exactly MaxBodyBytes is stored,
    /// and one byte more is refused. Attribute arguments must be constants, so MaxBodyBytes has to
    /// remain a const.
    /// </summary>
    [StoreTheory]
    [InlineData(SessionEndpoints.MaxBodyBytes, 200)]
    [InlineData(SessionEndpoints.MaxBodyBytes + 1, 413)]
    public async Task The_size_limit_is_exactly_one_mebibyte(int size, int status)
    {
        await using var backend = await TestBackend.StartAsync(store);

        var response = await backend.PostAsync(PaddedDocument(size), "application/json");

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(status == 200 ? 1 : 0, backend.Count("sessions"));
    }

    /// <summary>
    /// The paths are near misses of the real one: a plural, another version, no version, an extra
    /// segment. A GET on the posting path must answer 404 too, not 405.
    /// </summary>
    [StoreTheory]
    [InlineData("POST", "v6/analytics/sessions")]
    [InlineData("POST", "v5/analytics/session")]
    [InlineData("POST", "analytics/session")]
    [InlineData("POST", "v6/analytics/session/extra")]
    [InlineData("GET", "v6/analytics/session")]
    [InlineData("GET", "v6/nothing-here")]
    [InlineData("GET", "v6/games/setting/keykeepers")]
    public async Task Unknown_routes_answer_404_and_store_nothing(string method, string path)
    {
        await using var backend = await TestBackend.StartAsync(store);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The body is a valid document, so a refusal can only come from the route.
        if (method == "POST")
            request.Content = new StringContent(SessionDocuments.Create().ToJsonString(), Encoding.UTF8, "application/json");

        var response = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0, backend.Count("sessions"));
    }

    /// <summary>
    /// Starts from a valid document and spoils one thing, so the refusal can be pinned on that
    /// alone. Cases that break have edited the document in place and share the serialisation at the
    /// end; cases that return supply their own bytes or content type.
    /// </summary>
    static (byte[] Body, string ContentType) BadInput(string @case)
    {
        const string json = "application/json";
        var valid = SessionDocuments.Create(games: [(1, "WIN")]);
        // This is a live node inside the valid document, so edits made through it appear when the
        // document is serialised.
        var session = valid["session"]!.AsObject();
        switch (@case)
        {
            case "not JSON": return (Encoding.UTF8.GetBytes("hello backend"), json);
            case "empty body": return ([], json);
            // Dropping the last character removes the closing brace of the outer object.
            case "truncated JSON": return (Encoding.UTF8.GetBytes(valid.ToJsonString()[..^1]), json);
            case "not UTF-8":
                // The question mark is a one-byte marker to find again in the encoded text; it is
                // then overwritten with 0xFF, a byte that cannot occur in UTF-8. This needs
                // "Desktop" in the document and no earlier question mark.
                var text = Encoding.UTF8.GetBytes(valid.ToJsonString().Replace("Desktop", "Desk?op"));
                text[Array.IndexOf(text, (byte)'?')] = 0xFF;
                return (text, json);
            case "a JSON array": return (Encoding.UTF8.GetBytes("[" + valid.ToJsonString() + "]"), json);
            case "JSON null": return (Encoding.UTF8.GetBytes("null"), json);
            case "a JSON string": return (Encoding.UTF8.GetBytes("\"session\""), json);
            case "no session": valid.Remove("session"); break;
            case "session null": valid["session"] = null; break;
            case "session is text": valid["session"] = "none"; break;
            case "no session key": session.Remove("key"); break;
            case "empty session key": session["key"] = ""; break;
            case "session key is a number": session["key"] = 42; break;
            case "no device key": valid.Remove("device_key"); break;
            case "nb_win is text": session["nb_win"] = "1"; break;
            case "fps has a fraction": session["fps"] = 59.5; break;
            // Five billion is a valid JSON integer but exceeds 2,147,483,647, the largest signed
            // 32-bit value.
            case "playtime beyond 32 bits": session["playtime"] = 5_000_000_000L; break;
            case "games is an object": session["games"] = new JsonObject { ["level"] = 1 }; break;
            // The valid game stays in front of the null, so the check has to reach past the first
            // entry.
            case "a null game": session["games"]!.AsArray().Add(null); break;
            case "game level is text": session["games"]![0]!["level"] = "one"; break;
            case "event counter is text": session["events"]!["banner_show"] = "many"; break;
            case "tenjin is a list": session["tenjin"] = new JsonArray(); break;
            case "plain text content type": return (Encoding.UTF8.GetBytes(valid.ToJsonString()), "text/plain");
            case "binary content type": return (Encoding.UTF8.GetBytes(valid.ToJsonString()), "application/octet-stream");
            case "body over 1 MiB": return (PaddedDocument(SessionEndpoints.MaxBodyBytes + 4096), json);
            default: throw new ArgumentException("no such case: " + @case);
        }
        return (Encoding.UTF8.GetBytes(valid.ToJsonString()), json);
    }

    /// <summary>A valid document of exactly <paramref name="size"/> bytes, grown by a member the backend ignores.</summary>
    static byte[] PaddedDocument(int size)
    {
        var document = SessionDocuments.Create();
        document["padding"] = "";
        // Measured with the empty member already present, so its name, quotes and comma are
        // counted. Each x then adds exactly one byte: with a base of 900 bytes, a size of 1,000
        // needs 100 of them. A size below the base makes the count negative, and the string
        // constructor throws.
        var baseLength = Encoding.UTF8.GetByteCount(document.ToJsonString());
        document["padding"] = new string('x', size - baseLength);
        var bytes = Encoding.UTF8.GetBytes(document.ToJsonString());
        Assert.Equal(size, bytes.Length);
        return bytes;
    }
}
