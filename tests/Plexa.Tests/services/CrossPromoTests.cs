/*
 * Exercises the cross-promotion box from request to click, with a loopback server answering as
 * both ad backend and clip host. Launch sets up the scene without running a frame; ticking then
 * makes Ads ask for an ad, load its clip and, after Show, put the box on screen. Hide takes it off
 * and asks for the next ad. Tests steer the run through the answer body and status, which the
 * server reads at each request, and check the URLs received, the retry delay and the log.
 */
using System.Numerics;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Video;
using Keykeepers.Tests.Shared;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class CrossPromoTests : IDisposable
{
    /// <summary>
    /// Order and values follow the ad built by AdAnswer: key K, game 12, device 3, video 7.
    /// </summary>
    const string Pairs = "&ads_game_key=K&ads_game_id=12&ads_device_id=3&ads_video_id=7";

    readonly LoopbackServer _server = new();
    readonly SdkScene _scene = new(persist: false) { WithCrossPromo = true };
    /// <summary>
    /// Read by the handler at each request, so a test may replace it after the constructor has run;
    /// the same goes for the status below.
    /// </summary>
    string _adAnswer;
    int _requestStatus = 200;

    public CrossPromoTests()
    {
        // The clip and link addresses need the server's port, so the default answer can only be
        // built once the server exists.
        _adAnswer = AdAnswer(_server.Root + "clip", _server.Root + "link/12");
        // AbsolutePath leaves out the query, so the ad parameters do not affect the match. The
        // broken path also answers 200: the download succeeds and it is the decoder that rejects
        // the content. Display and click reports fall through to the empty answer.
        _server.Handler = (request, _) => request.Url!.AbsolutePath switch
        {
            "/v6/ads/request" => (_requestStatus, _adAnswer),
            "/clip" => (200, "clip"),
            "/broken" => (200, "not a clip"),
            _ => (200, "{\"data\":{}}"),
        };
    }

    public void Dispose()
    {
        _scene.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The good answer with one member changed ("game_id:null"), left out ("-video"), or a whole
    /// other answer when the case names none.
    /// </summary>
    static string WithMember(string good, string change)
    {
        // Matches a quoted string or a run up to the next comma or brace, and takes the trailing
        // comma too, so the rest stays valid JSON. The quotes around the name keep "-video" from
        // touching video_id.
        if (change.StartsWith('-'))
            return System.Text.RegularExpressions.Regex.Replace(good, "\"" + change[1..] + "\":(\"[^\"]*\"|[^,}]*),?", "");
        var colon = change.IndexOf(':');
        // Text without a colon, or opening with a brace or bracket, is a complete answer and is
        // returned as it is.
        if (colon <= 0 || change.StartsWith('{') || change.StartsWith('[')) return change;
        var member = change[..colon];
        // What follows the first colon goes in raw, so the case decides the JSON type:
        // game_id:null writes null, while game_id:"12" writes a string.
        return System.Text.RegularExpressions.Regex.Replace(good, "\"" + member + "\":(\"[^\"]*\"|[^,}]*)", "\"" + member + "\":" + change[(colon + 1)..]);
    }

    /// <summary>
    /// The last member, extra, is not part of an ad; having it in the good answer shows that
    /// unknown members are tolerated.
    /// </summary>
    static string AdAnswer(string video, string link) =>
        "{\"data\":{\"game_key\":\"K\",\"game_id\":12,\"video_id\":7,\"device_id\":3,\"link\":\"" + link
        + "\",\"video\":\"" + video + "\",\"name\":\"Lantern Drift\",\"extra\":true}}";

    /// <summary>
    /// The configuration must be in place before the scene launches. Backend and decoder are set
    /// afterwards but before the first frame, so the first request already uses them.
    /// </summary>
    Ads Launch(Func<VelConfig>? config = null)
    {
        if (config != null) _scene.NewConfig = config;
        _scene.Launch();
        Assert.True(_scene.Requests.UseBackend(_server.Root));
        _scene.Engine.Video.Decoder = new TextClipDecoder();
        return _scene.Root.GetComponentInChildren<Ads>()!;
    }

    /// <summary>
    /// Selects by action, for instance "display", in the order received. The question mark ends the
    /// match, so an action whose name merely begins the same way is not counted.
    /// </summary>
    List<string> Received(string action)
    {
        lock (_server.Received)
            return _server.Received.Select(r => r.Url).Where(u => u.StartsWith("/v6/ads/" + action + "?", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Passes on at least the count given; a test that needs an exact number checks it separately
    /// afterwards.
    /// </summary>
    bool WaitFor(string action, int count) => _scene.TickUntil(() => Received(action).Count >= count);

    [Fact]
    public void The_first_request_has_no_ad_pairs_and_every_later_url_ends_with_the_ads_four_pairs_in_order()
    {
        var ads = Launch();
        Assert.True(_scene.TickUntil(() => ads.ad != null));
        Assert.EndsWith("&device_advertising_id=", Received("request")[0]);
        Assert.EndsWith(Pairs, ads.utilsAds.GetUrl("display"));
        ads.Show();
        Assert.True(WaitFor("display", 1));
        // Hiding asks for the next ad, and that second request names the ad just shown, which the
        // first one could not.
        ads.Hide();
        Assert.True(WaitFor("request", 2));
        ads.button.Click();
        Assert.True(WaitFor("click", 1));
        Assert.All([Received("display")[0], Received("request")[1], Received("click")[0]], url => Assert.EndsWith(Pairs, url));
        Assert.Equal(_server.Root + "link/12", _scene.Engine.Application.LastOpenedUrl);
        Assert.Single(Received("click"));
    }

    /// <summary>
    /// The three cases cover each way to refuse at least one consent: a single refusal is enough to
    /// keep back both identifiers.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_player_who_refused_consent_sends_no_device_identifier_in_any_request(bool analytics, bool ads)
    {
        var promo = Launch();
        // Consent is set before the first frame, so even the very first request falls under the
        // refusal.
        _scene.Data.SetGdprAnalytics(analytics);
        _scene.Data.SetGdprAds(ads);
        _scene.Data.SetAdvertisingId("adv-1d-5ecret");
        var deviceKey = _scene.Requests.GetDeviceKey();
        // Without a real key the search below would prove nothing.
        Assert.False(string.IsNullOrEmpty(deviceKey));

        Assert.True(_scene.TickUntil(() => promo.ad != null));
        promo.Show();
        Assert.True(WaitFor("display", 1));
        promo.button.Click();
        Assert.True(WaitFor("click", 1));
        promo.Hide();
        Assert.True(WaitFor("request", 2));
        // A finished game followed by a pause gives analytics something to send, so the check
        // covers more than the ad requests.
        _scene.Root.OnGameStarted(1);
        _scene.Tick(30);
        _scene.Root.OnGameFinished(true, 10f);
        _scene.Engine.Pause(true);
        _scene.Tick(30);

        List<(string Url, string Body)> sent;
        lock (_server.Received) sent = _server.Received.Select(r => (r.Url, System.Text.Encoding.UTF8.GetString(r.Body))).ToList();
        Assert.NotEmpty(sent);
        Assert.All(sent, r =>
        {
            // Looks for the values, plain and URL-escaped, and also for the parameter names, so a
            // name sent with an empty value fails too.
            foreach (var leak in new[] { deviceKey, Uri.EscapeDataString(deviceKey), "adv-1d-5ecret", "device_key", "device_advertising_id", "ads_device_id" })
            {
                Assert.DoesNotContain(leak, r.Url);
                Assert.DoesNotContain(leak, r.Body);
            }
        });
        // What is still sent is what picks an ad for this game: its key, version and the ad shown.
        Assert.Contains("&ads_game_key=K&ads_game_id=12&ads_video_id=7", Received("click")[0]);
    }

    [Fact]
    public void Without_a_game_key_nothing_is_requested_and_nothing_retried()
    {
        var ads = Launch(() => new VelConfig { gameVelId = "" });
        // Twelve seconds of frames, more than the first retry delay of 5 s, so a retry would have
        // shown.
        _scene.Tick(60 * 12);
        Assert.Null(ads.ad);
        Assert.Equal(0, _scene.Requests.PendingCount);
        Assert.Empty(Received("request"));
    }

    [Fact]
    public void A_failed_request_is_asked_again_after_5_s_of_game_time_then_after_10_s()
    {
        _requestStatus = 500;
        var ads = Launch();
        // Requests asked so far: each is still pending or has failed (and doubled the delay). A
        // loopback answer may already be handled a frame after its request, so pending alone misses it.
        int Asked() => _scene.Requests.PendingCount + (int)MathF.Round(MathF.Log2(ads.NextRetryDelay / Ads.RetryDelay));
        // NextRetryDelay is already doubled when a failure is handled: it reads 10 while the 5 s
        // wait runs, and 20 during the 10 s wait.
        foreach (var (wait, next) in new[] { (5f, 10f), (10f, 20f) })
        {
            Assert.True(_scene.TickUntil(() => ads.NextRetryDelay == next));
            var asked = Asked();
            var failedAt = _scene.Engine.Time.Now;
            while (_scene.Engine.Time.Now - failedAt < wait - 0.1f) _scene.Tick();
            Assert.Equal(asked, Asked());
            // Game time: a frozen game does not ask again.
            _scene.Engine.Time.TimeScale = 0f;
            // Thirty frames would easily use up the 0.1 s that is left if frozen time counted.
            _scene.Tick(30);
            Assert.Equal(asked, Asked());
            _scene.Engine.Time.TimeScale = 1f;
            // Nine frames are 150 ms, enough to pass the remaining 0.1 s and send exactly one more
            // request.
            _scene.Tick(9);
            Assert.Equal(asked + 1, Asked());
        }
        Assert.Null(ads.ad);
    }

    [Fact]
    public void The_backoff_doubles_up_to_its_cap_and_stays_there()
    {
        _requestStatus = 500;
        var ads = Launch();
        // The first delay is read before any frame: the first answer may already be handled in the
        // first frame, depending on how quickly the server answers.
        var seen = new List<float> { ads.NextRetryDelay };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Seven values are expected; the room for nine lets a delay beyond the cap show up. The
        // deadline is in real time because the answers come over a real connection.
        while (seen.Count < 9 && DateTime.UtcNow < deadline)
        {
            // The waits up to the cap add up to 5 + 10 + 20 + 40 + 80 + 160 = 315 s, about 1050
            // frames of 0.3 s.
            _scene.Tick(1, 0.3f);
            if (seen.Count == 0 || seen[^1] != ads.NextRetryDelay) seen.Add(ads.NextRetryDelay);
            else if (seen[^1] == Ads.MaxRetryDelay && _scene.Requests.PendingCount == 1) break;
        }
        Assert.Equal([5f, 10f, 20f, 40f, 80f, 160f, 320f], seen);
    }

    /// <summary>
    /// A case is either a complete answer or one change for WithMember. The number 99999999999 is
    /// valid JSON but exceeds the largest 32-bit integer, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"data\":\"text\"}")]
    [InlineData("{\"other\":1}")]
    // Every member of the ad, in turn, of a type it is not.
    [InlineData("game_id:\"12\"")]
    [InlineData("game_id:null")]
    [InlineData("game_id:12.5")]
    [InlineData("game_id:99999999999")]
    [InlineData("video_id:\"7\"")]
    [InlineData("device_id:[3]")]
    [InlineData("game_key:5")]
    [InlineData("game_key:null")]
    [InlineData("link:{}")]
    [InlineData("video:null")]
    [InlineData("name:null")]
    [InlineData("name:true")]
    [InlineData("-video")]
    public void An_answer_that_is_not_an_ad_counts_as_a_failure_and_later_answers_still_arrive(string answer)
    {
        _adAnswer = WithMember(AdAnswer(_server.Root + "clip", _server.Root + "link/12"), answer);
        var ads = Launch();
        // The delay has doubled once, from 5 to 10, so the bad answer was counted as one failure.
        Assert.True(_scene.TickUntil(() => ads.NextRetryDelay == 10f));
        Assert.Null(ads.ad);
        Assert.Equal(0, _scene.Requests.PendingCount);
        Assert.True(_scene.Logged(LogLevel.Warning, "[Plexa - CrossPromo] the ad answer is not an ad"));
        lock (_scene.Logs) Assert.Single(_scene.Logs, l => l.Text.Contains("ad answer"));
        string? later = null;
        // An unrelated request must still reach its callback, which shows that the bad answer did
        // not block the request queue.
        _scene.Requests.SendGet(_server.Root + "later", json => later = json);
        Assert.True(_scene.TickUntil(() => later != null));
        Assert.Equal(0, _scene.Engine.ExceptionCount);
    }

    [Fact]
    public void Show_before_the_clip_is_ready_puts_the_box_on_screen_the_frame_after_and_hide_takes_it_off()
    {
        var ads = Launch();
        var rect = ads.button.GetComponent<Keykeepers.Platform.Ui.RectTransform>()!;
        // A hidden box is not deactivated but parked 10000 units to the left.
        Assert.Equal(new Vector3(-10000f, 0f, 0f), ads.button.Transform.LocalPosition);
        Assert.True(_scene.TickUntil(() => ads.ad != null));
        ads.Show();
        Assert.True(_scene.TickUntil(() => ads.videoPlayer.IsPrepared));
        // The clip becomes ready in one frame and the box moves in the next, so it is not on
        // screen yet.
        Assert.False(ads.IsOnScreen);
        _scene.Tick();
        Assert.Equal(Vector3.Zero, ads.button.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.True(Player(ads).IsPlaying);
        Assert.Same(ads.videoPlayer.Texture, ads.view.Texture);
        Assert.Equal("Lantern Drift", ads.nameGame.Value);
        ads.Hide();
        Assert.Equal(new Vector3(-10000f, 0f, 0f), ads.button.Transform.LocalPosition);
        Assert.Equal(new Vector2(-10000f, 0f), rect.AnchoredPosition);
        Assert.True(WaitFor("display", 1));
        Assert.Single(Received("display"));
    }

    [Fact]
    public void Hide_while_the_box_is_inactive_hides_without_asking_for_the_next_ad()
    {
        var ads = Launch();
        Assert.True(_scene.TickUntil(() => ads.ad != null));
        ads.Show();
        Assert.True(_scene.TickUntil(() => ads.IsOnScreen));
        // With its object inactive the box can still be moved off screen, but the request that
        // normally follows Hide is not made.
        ads.button.SceneObject.SetActive(false);
        ads.Hide();
        Assert.False(ads.IsOnScreen);
        Assert.Equal(0, _scene.Requests.PendingCount);
        _scene.Tick(30);
        Assert.Single(Received("request"));
    }

    [Fact]
    public void Offline_nothing_is_asked_and_the_request_goes_out_once_the_network_is_back()
    {
        var ads = Launch();
        _scene.Engine.Application.InternetReachability = NetworkReachability.NotReachable;
        // Ten seconds offline, twice the first retry delay, must not produce a request.
        _scene.Tick(600);
        Assert.Equal(0, _scene.Requests.PendingCount);
        Assert.Empty(Received("request"));
        _scene.Engine.Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // No call from the test is needed: the request goes out by itself while frames run.
        Assert.True(_scene.TickUntil(() => ads.ad != null));
        Assert.Single(Received("request"));
    }

    [Fact]
    public void A_link_or_video_that_is_not_http_is_neither_opened_nor_fetched()
    {
        _adAnswer = AdAnswer("file:///etc/passwd", "javascript:alert(1)");
        var ads = Launch();
        // The answer still counts as an ad; its addresses are checked only when they are used.
        Assert.True(_scene.TickUntil(() => ads.ad != null));
        Assert.Equal("not an http or https address", Player(ads).Error);
        Assert.False(Player(ads).IsPreparing);
        ads.button.Click();
        // The click is still reported to the backend although the link is not opened.
        Assert.True(WaitFor("click", 1));
        Assert.Null(_scene.Engine.Application.LastOpenedUrl);
        Assert.True(_scene.Logged(LogLevel.Warning, "the ad's link is not an http or https address"));
        Assert.True(_scene.Logged(LogLevel.Warning, "[Video] 'file:///etc/passwd' cannot be played"));
    }

    [Fact]
    public void An_undecodable_clip_leaves_the_name_and_a_still_with_one_log_line_and_the_box_never_shows()
    {
        _adAnswer = AdAnswer(_server.Root + "broken", _server.Root + "link/12");
        var ads = Launch();
        Assert.True(_scene.TickUntil(() => Player(ads).Error != null));
        ads.Show();
        // The extra frames give the box time to appear and the player time to repeat its log line;
        // neither may happen.
        _scene.Tick(30);
        Assert.False(ads.IsOnScreen);
        Assert.Equal("Lantern Drift", ads.nameGame.Value);
        Assert.NotNull(ads.view.Texture);
        Assert.Single(_scene.Logs, l => l.Text.StartsWith("[Video]", StringComparison.Ordinal));
    }

    // The host registered the stand-ins, so the box plays through the video stand-in.
    static VideoPlayer Player(Ads ads) => (VideoPlayer)ads.videoPlayer;
}
