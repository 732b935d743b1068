/*
 * Checks how games, ads, pauses and quits become session documents, by running the SDK in a scene
 * whose backend is a local loopback server. A test launches the scene, ticks it so that the
 * session starts, reports games or events, then pauses or quits to close the session. It then
 * reads the result in two places: the JSON bodies the server received, and the outbox files that
 * hold what the backend has not accepted yet. Ticks default to 1/60 s, so expected play times are
 * frame counts divided by 60.
 */
using Keykeepers.Tests.Shared;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Keykeepers.Platform.Logging;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so server, scene and received requests are not
/// shared between tests.
/// </summary>
public sealed class AnalyticsManagerTests : IDisposable
{
    const string Stored = "{\"data\":{\"status\":\"stored\"}}";
    readonly LoopbackServer _server = new() { Handler = (_, _) => (200, Stored) };
    readonly SdkScene _scene = new();

    /// <summary>
    /// The server's address is known only once it exists, so it is put into the options here,
    /// before a test calls Launch.
    /// </summary>
    public AnalyticsManagerTests() => _scene.Options = new SdkOptions { Backend = _server.Root };

    public void Dispose()
    {
        // The scene goes first, so the server can still answer whatever the scene sends while it
        // shuts down.
        _scene.Dispose();
        _server.Dispose();
    }

    AnalyticsManager Analytics => _scene.Analytics;

    /// <summary>
    /// Parses the bodies anew on each call, in the order they were received. ToList finishes the
    /// work inside the lock, because the server adds to the list while the test is reading.
    /// </summary>
    List<JsonNode> Posted()
    {
        lock (_server.Received)
            return _server.Received.Where(r => r.Url == "/v6/analytics/session")
                .Select(r => JsonNode.Parse(Encoding.UTF8.GetString(r.Body))!).ToList();
    }

    /// <summary>
    /// The expected count is the total since the last clear, not the number of new posts. A body
    /// counts as received before its answer has been handled, so the wait also needs IsPosting to
    /// be false; only then is the outbox settled.
    /// </summary>
    void PauseAndWaitForPost(int expected)
    {
        _scene.Engine.Pause(true);
        Assert.True(_scene.TickUntil(() => Posted().Count >= expected && !Analytics.IsPosting));
    }

    [Fact]
    public void Start_win_start_pause_posts_the_win_and_carries_the_running_game_into_the_next_session()
    {
        _scene.Launch();
        _scene.Tick();
        _scene.Root.OnGameStarted(4);
        _scene.Tick(30);
        _scene.Root.OnGameFinished(true, 0f);
        _scene.Root.OnGameStarted(5);
        _scene.Tick(12);
        PauseAndWaitForPost(1);

        var session = Assert.Single(Posted())["session"]!;
        // Level 4 was started but its entry turned into a win, and level 5 is still running and
        // moves to the next session, so no entry is left as a bare start.
        Assert.Equal(0, (int)session["nb_start"]!);
        Assert.Equal(1, (int)session["nb_win"]!);
        Assert.Equal(0, (int)session["nb_lose"]!);
        Assert.True((bool)session["is_first"]!);
        var game = Assert.Single(session["games"]!.AsArray())!;
        Assert.Equal(("WIN", 4), ((string)game["status"]!, (int)game["level"]!));
        // Thirty frames at 1/60 s are 500 ms; the range leaves room for rounding.
        Assert.InRange((int)game["playtime"]!, 490, 510);
        // The key must be a lower-case version 4 UUID: a 4 opens the third group and 8, 9, a or b
        // the fourth.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", (string)session["key"]!);

        _scene.Engine.Pause(false);
        _scene.Tick(6);
        _scene.Root.OnGameFinished(false, 3f);
        PauseAndWaitForPost(2);
        var next = Posted()[1]["session"]!;
        var carried = Assert.Single(next["games"]!.AsArray())!;
        Assert.Equal(("LOSE", 5, 3f), ((string)carried["status"]!, (int)carried["level"]!, (float)carried["score"]!));
        // Twelve frames before the pause and six after the resume make 18/60 s, or 300 ms.
        // Counting from the resume alone would give about 100 ms and fail.
        Assert.True((int)carried["playtime"]! >= 290, "the carried game counts its time from its own start");
        Assert.Equal((0, 1), ((int)next["nb_start"]!, (int)next["nb_lose"]!));
    }

    [Fact]
    public void The_document_members_are_the_record_fields_in_declaration_order_with_nulls_written()
    {
        _scene.Launch();
        _scene.Tick();
        PauseAndWaitForPost(1);
        var app = Posted()[0].AsObject();
        // Comparing the whole key sequence catches a moved field, and also a null member that was
        // left out, since that would shorten the list.
        Assert.Equal(FieldNames<AppData>(), app.Select(m => m.Key));
        Assert.Equal(FieldNames<SessionData>(), app["session"]!.AsObject().Select(m => m.Key));
        // No ad unit in this configuration, so attribution never started: the record is there, unfilled.
        Assert.False((bool)app["session"]!["tenjin"]!["is_init"]!);
        Assert.Null(app["session"]!["tenjin"]!["campaign_id"]);
        Assert.Equal("d3v1ce0000000000000000000000beef", (string)app["device_key"]!);
        Assert.Equal(2, (int)app["device_platform"]!);
        Assert.Equal("1.35.0", (string)app["sdk_version"]!);
        Assert.Equal("2.4.0", (string)app["game_version"]!);
        Assert.Equal("TestPhone", (string)app["device_model"]!);
        Assert.Equal("com.plexa.keykeepers", (string)app["session"]!["bundleID"]!);
        Assert.Equal("APPLOVIN", (string)app["session"]!["mediation"]!);
        Assert.Equal("ADJUST", (string)app["session"]!["mmp"]!);
    }

    [Fact]
    public void Pausing_twice_sends_one_document_and_pausing_before_the_start_sends_none()
    {
        _scene.Launch();
        // No frame has run since Launch, so there is no started session for this pause to close.
        _scene.Engine.Pause(true);
        _scene.Engine.Pause(false);
        _scene.Tick();
        Assert.Empty(Posted());
        PauseAndWaitForPost(1);
        // The scene is already paused and its session sent; neither this pause nor the quit may
        // produce a second document.
        _scene.Engine.Pause(true);
        _scene.Quit();
        Assert.Single(Posted());
        Assert.Empty(_scene.OutboxFiles());
    }

    /// <summary>
    /// At 0.25 s a frame, the ten load frames last 2.5 s, which rounds to 2. The later frames last
    /// 2.5, 3.5 and 1.5 s and round to 2, 4 and 2. The rate comes from the unrounded time: 10 / 2.5
    /// = 4, where 10 / 2 would give 5.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 4)]
    [InlineData(14, 4, 4)]
    [InlineData(6, 2, 4)]
    public void Frame_totals_round_halves_to_even(int framesAfterLoad, int timeNoAds, int fps)
    {
        _scene.Launch();
        _scene.Tick(10 + framesAfterLoad, 0.25f);
        PauseAndWaitForPost(1);
        var session = Posted()[0]["session"]!;
        Assert.Equal(2, (int)session["time_load"]!);
        Assert.Equal(timeNoAds, (int)session["time_no_ads"]!);
        Assert.Equal(fps, (int)session["fps"]!);
        Assert.Equal(fps, (int)session["fps_no_ads"]!);
        Assert.Equal(0, (int)session["time_ads"]!);
        Assert.Equal(0, (int)session["fps_ads"]!);
    }

    [Fact]
    public void Starting_twice_closes_the_first_game_and_counts_two_starts()
    {
        _scene.Launch();
        _scene.Tick();
        Analytics.OnGameStarted(1);
        _scene.Tick(6);
        Analytics.OnGameStarted(2);
        var games = Analytics.GetSession().games;
        // The second start closes the first game without a result, so it keeps START but gets its
        // play time of six frames, 100 ms. Both entries therefore count as starts.
        Assert.Equal("START", games[0].status);
        Assert.InRange(games[0].playtime, 90, 110);
        Assert.Equal(2, Analytics.GetSession().nb_start);
    }

    [Fact]
    public void A_game_running_at_the_quit_is_sent_as_started()
    {
        _scene.Launch();
        _scene.Tick();
        _scene.Root.OnGameStarted(1);
        _scene.Tick(6);
        // Unlike a pause, a quit does not carry the running game over: it goes out in this
        // session, with its time so far.
        _scene.Quit();
        var session = Assert.Single(Posted())["session"]!;
        var game = Assert.Single(session["games"]!.AsArray())!;
        Assert.Equal("START", (string)game["status"]!);
        Assert.InRange((int)game["playtime"]!, 90, 110);
        Assert.Equal(1, (int)session["nb_start"]!);
    }

    [Fact]
    public void Event_counters_add_up_and_custom_keys_outside_0_to_15_are_dropped()
    {
        _scene.Launch();
        _scene.Tick();
        Analytics.BannerClick();
        // BannerClick counts under this same name, so the two calls add up to 2. The rejected
        // indexes 16 and -1 must leave no entry at all, which comparing the whole dictionary
        // shows.
        Analytics.AddEvent("banner_click", 1);
        Analytics.AddCustomEvent(16, 1);
        Analytics.AddCustomEvent(-1, 1);
        Analytics.AddCustomEvent(15, 2);
        Assert.Equal(new Dictionary<string, int> { ["banner_click"] = 2, ["custom_event_15"] = 2 }, Analytics.GetSession().events);
    }

    [Fact]
    public void A_report_between_a_pause_and_the_resume_lands_in_the_next_session()
    {
        _scene.Launch();
        _scene.Tick();
        PauseAndWaitForPost(1);
        // The pause has already closed the first session, so GetSession returns the one that will
        // be sent at the next pause.
        Analytics.GetSession().ads_banner.Add(new AdData { revenue = 0.002f, network_name = "house" });
        _scene.Engine.Pause(false);
        _scene.Tick();
        _scene.Engine.Pause(true);
        Assert.True(_scene.TickUntil(() => Posted().Count == 2));
        var (first, second) = (Posted()[0]["session"]!, Posted()[1]["session"]!);
        Assert.Empty(first["ads_banner"]!.AsArray());
        Assert.Equal("house", (string)second["ads_banner"]![0]!["network_name"]!);
        Assert.NotEqual((string)first["key"]!, (string)second["key"]!);
    }

    [Fact]
    public void A_failed_post_stays_in_the_outbox_and_is_sent_again_after_a_backoff()
    {
        // The handler captures this variable, so changing it later changes the answers of the
        // running server.
        var status = 503;
        _server.Handler = (_, _) => (status, status == 200 ? Stored : "{}");
        _scene.Launch();
        _scene.Tick();
        PauseAndWaitForPost(1);
        Assert.Single(_scene.OutboxFiles());
        status = 200;
        // Half a second in ten frames is shorter than the backoff, so no second post may have
        // arrived yet.
        _scene.Tick(10, 0.05f);
        Assert.Single(Posted());
        Assert.True(_scene.TickUntil(() => _scene.OutboxFiles().Length == 0));
        Assert.Equal(2, Posted().Count);
        // The same key shows that the stored session was sent again, not a new one built.
        Assert.Equal((string)Posted()[0]["session"]!["key"]!, (string)Posted()[1]["session"]!["key"]!);
    }

    [Fact]
    public void What_was_not_accepted_is_posted_on_the_next_start()
    {
        var status = 500;
        _server.Handler = (_, _) => (status, status == 200 ? Stored : "{}");
        _scene.Launch();
        _scene.Tick();
        _scene.Quit();
        var kept = Assert.Single(_scene.OutboxFiles());
        status = 200;
        _scene.Launch();
        _scene.Tick();
        // Waits for this one file to go, since the second run may have documents of its own.
        Assert.True(_scene.TickUntil(() => !File.Exists(kept)));
        // The last post is compared because the number of failed attempts before it is not fixed.
        Assert.Equal(Posted()[0].ToJsonString(), Posted()[^1].ToJsonString());
    }

    [Fact]
    public void A_refused_document_is_dropped_with_a_warning()
    {
        // A 400 is final, so the document leaves the outbox, whereas the 500 and 503 answers in
        // the tests above keep it there for another try.
        _server.Handler = (_, _) => (400, "{\"error\":\"session is missing\"}");
        _scene.Launch();
        _scene.Tick();
        PauseAndWaitForPost(1);
        Assert.Empty(_scene.OutboxFiles());
        Assert.True(_scene.Logged(LogLevel.Warning, "refused session"));
        // Twelve seconds in 120 frames give a wrongly scheduled retry time to show up.
        _scene.Tick(120, 0.1f);
        Assert.Single(Posted());
    }

    [Fact]
    public void The_quit_waits_for_the_backend_to_accept_the_session()
    {
        _server.Handler = (_, _) => { Thread.Sleep(300); return (200, Stored); };
        _scene.Launch();
        _scene.Tick();
        _scene.Quit();
        Assert.Single(Posted());
        Assert.Empty(_scene.OutboxFiles());
    }

    [Fact]
    public void A_quit_that_cannot_reach_the_backend_in_time_keeps_the_session()
    {
        using var release = new ManualResetEventSlim();
        // Holds the answer back until the test sets the event; the 10 s limit keeps the server's
        // thread from waiting for good if the test fails first.
        _server.Handler = (_, _) => { release.Wait(TimeSpan.FromSeconds(10)); return (200, "{}"); };
        _scene.QuitWait = TimeSpan.FromMilliseconds(300);
        _scene.Launch();
        _scene.Tick();
        var started = DateTime.UtcNow;
        _scene.Quit();
        release.Set();
        // Five seconds is well above the 300 ms wait allowed to the quit and well below the
        // handler's 10 s, so passing means the quit gave up by itself.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
        Assert.Single(_scene.OutboxFiles());
    }

    [Fact]
    public void The_open_session_is_checkpointed_at_game_starts_finishes_and_every_30_seconds_and_never_posted_open()
    {
        _scene.Launch();
        _scene.Tick();
        Assert.Empty(_scene.OutboxFiles());
        _scene.Root.OnGameStarted(1);
        var file = Assert.Single(_scene.OutboxFiles());
        Assert.Equal(["START"], Games(file).Select(g => (string)g!["status"]!));

        _scene.Root.OnGameFinished(true, 0f);
        Assert.Equal(["WIN"], Games(file).Select(g => (string)g!["status"]!));
        _scene.Root.OnGameStarted(2);
        // 31 s of frames pass the 30 s checkpoint once, so the file holds a play time of about 30
        // s.
        _scene.Tick(31 * 60);
        var running = Games(file)[1]!;
        Assert.Equal("START", (string)running["status"]!);
        Assert.InRange((int)running["playtime"]!, 29_000, 31_100);
        // The elapsed time goes only into the written copy; the entry in memory stays at 0 while
        // the game runs.
        Assert.Equal(0, Analytics.GetSession().games[1].playtime);
        Assert.Equal(file, Assert.Single(_scene.OutboxFiles()));
        Assert.Empty(Posted());

        _scene.Quit();
        Assert.Single(Posted());
        Assert.Empty(_scene.OutboxFiles());
    }

    static JsonArray Games(string outboxFile) =>
        JsonNode.Parse(File.ReadAllText(outboxFile))!["session"]!["games"]!.AsArray();

    /// <summary>
    /// Expected names come from the record itself, so a new public field needs no edit here but
    /// must appear in the document at the same place.
    /// </summary>
    static IEnumerable<string> FieldNames<T>() =>
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);

    [Fact]
    public void A_player_who_refuses_analytics_is_neither_sent_nor_kept_and_one_who_consents_again_is()
    {
        // A failing backend leaves one document in the outbox, so the refusal below has something
        // to remove.
        _server.Handler = (_, _) => (503, "");
        _scene.Launch();
        _scene.Tick();
        _scene.Engine.Pause(true);
        Assert.True(_scene.TickUntil(() => _scene.OutboxFiles().Length == 1 && !Analytics.IsPosting));
        _server.Handler = (_, _) => (200, "{\"data\":{\"status\":\"stored\"}}");
        // Forgets the attempt made under consent, so that the empty check below covers only what
        // follows the refusal.
        lock (_server.Received) _server.Received.Clear();

        _scene.Data.SetGdprAnalytics(false);
        _scene.Engine.Pause(false);
        _scene.Tick(120);
        _scene.Engine.Pause(true);
        _scene.Tick(120);
        _scene.Quit();
        // The second launch shows that the refusal outlives a restart and that no leftover
        // document is sent at startup.
        _scene.Launch();
        _scene.Tick(120);
        Assert.Empty(Posted());
        Assert.Empty(_scene.OutboxFiles());

        _scene.Data.SetGdprAnalytics(true);
        PauseAndWaitForPost(1);
        Assert.Single(Posted());
    }
}
