using Keykeepers.Tests.Shared;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Outside;

namespace Keykeepers.Platform.Sdks.Tests.AdMediation;

/// <summary>The mediation stand-in under the engine's clock: every outcome follows its settings, events come a frame later.</summary>
public sealed class AdMediationSdkTests : IDisposable
{
    const float Frame = 1f / 60f;
    const string Unit = "unit";

    /// <summary>
    /// The waits in the tests are worked out from these values: 0.6 s passes initialisation, 1.1 s
    /// passes a load. Changing a latency here means changing those waits too.
    /// </summary>
    readonly AdMediationSettings _settings = new() { InitLatency = 0.5f, LoadLatency = 1f, InterstitialSeconds = 2f, RewardedSeconds = 3f };
    readonly List<string> _events = new();
    /// <summary>
    /// Null until Start runs, so Sdk may be used only after it; the promotion tests never call it,
    /// hence the null check in Dispose.
    /// </summary>
    Engine _engine = null!;

    AdMediationSdk Sdk => _engine.Ads;

    public void Dispose() => _engine?.Dispose();

    /// <summary>
    /// Handlers are attached before Initialize, so no event can be missed. No frame is ticked here:
    /// on return initialisation has been asked for but not finished, which the test of loading too
    /// early relies on.
    /// </summary>
    AdMediationSdk Start()
    {
        _engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        OutsideSdks.Register(_engine, _settings);
        Listen("inter", Sdk.Interstitial);
        Listen("rewarded", Sdk.Rewarded);
        Listen("banner", Sdk.Banner);
        Sdk.Initialized += c => _events.Add($"initialised {(int)c.ConsentDialogState} {c.CountryCode}");
        Sdk.Initialize();
        return Sdk;
    }

    /// <summary>
    /// The failure texts carry the error message, so the tests pin its exact wording as well as the
    /// event.
    /// </summary>
    void Listen(string name, AdUnitEvents events)
    {
        events.Loaded += (_, _) => _events.Add(name + " loaded");
        events.LoadFailed += (_, e) => _events.Add(name + " load failed: " + e);
        events.DisplayFailed += (_, e) => _events.Add(name + " display failed: " + e);
        events.Displayed += (_, _) => _events.Add(name + " displayed");
        events.Hidden += (_, _) => _events.Add(name + " hidden");
        events.RevenuePaid += (_, _) => _events.Add(name + " paid");
        events.ReceivedReward += (_, _) => _events.Add(name + " reward");
    }

    void Seconds(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.9 s
        // gives 54 ticks even if the division yields 53.99.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) _engine.Tick(Frame);
    }

    [Fact]
    public void Initialising_reports_the_configured_consent_state_and_country_after_its_latency()
    {
        _settings.ConsentDialogState = ConsentDialogState.Applies;
        _settings.CountryCode = "FR";
        Start();
        // 24 frames pass, short of the 30 that 0.5 s takes; the next 12 bring it to 36.
        Seconds(0.4f);
        Assert.Empty(_events);
        Seconds(0.2f);
        Assert.Equal(["initialised 1 FR"], _events);
    }

    [Theory]
    [InlineData(1f, "inter loaded")]
    [InlineData(0f, "inter load failed: no fill")]
    public void A_load_is_answered_after_its_latency_as_the_fill_rate_says(float fill, string answer)
    {
        // Only the ends of the range are used, 1 for always filled and 0 for never, so the outcome
        // does not hang on chance.
        _settings.FillRate = fill;
        Start();
        Seconds(0.6f);
        // Drops the initialisation line, so the later checks can compare the whole list.
        _events.Clear();
        Sdk.LoadInterstitial(Unit);
        Seconds(0.9f);
        Assert.Empty(_events);
        Seconds(0.2f);
        Assert.Equal([answer], _events);
        Assert.Equal(fill > 0, Sdk.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Loading_before_initialisation_fails_and_showing_without_a_ready_ad_fails_to_display()
    {
        Start();
        Sdk.LoadInterstitial(Unit);
        Sdk.ShowRewarded(Unit);
        // Neither call answers at once; one tick delivers both failures, in the order the calls
        // were made.
        _engine.Tick(Frame);
        Assert.Equal(["inter load failed: not initialised", "rewarded display failed: no ad ready"], _events);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_a_display_failure_takes_the_ad()
    {
        Start();
        Seconds(0.6f);
        Sdk.LoadInterstitial(Unit);
        Seconds(1.1f);
        _events.Clear();
        Sdk.ShowInterstitial(Unit);
        _engine.Tick(Frame);
        Assert.Equal(["inter displayed", "inter paid"], _events);
        Assert.True(Sdk.Driver.Card.IsOpen);
        // One frame into the 2 s countdown Close refuses and returns false; the ad stays up, and
        // the same call succeeds once the countdown is over.
        Assert.False(Sdk.Close());
        Seconds(2f);
        Assert.True(Sdk.Driver.Card.CloseButton.IsActiveAndEnabled);
        Assert.True(Sdk.Close());
        _engine.Tick(Frame);
        Assert.Equal("inter hidden", _events[^1]);
        Assert.False(Sdk.Driver.Card.IsOpen);

        // Set on the settings object the running engine was given, so it takes effect without a
        // restart. The load still succeeds; only the display fails, and the ad is used up by it.
        _settings.DisplayFailureRate = 1f;
        Sdk.LoadInterstitial(Unit);
        Seconds(1.1f);
        Sdk.ShowInterstitial(Unit);
        _engine.Tick(Frame);
        Assert.Equal("inter display failed: the ad could not be displayed", _events[^1]);
        Assert.False(Sdk.IsInterstitialReady(Unit));
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void A_rewarded_ad_rewards_only_once_watched_for_its_whole_length(float watched, bool reward)
    {
        Start();
        Seconds(0.6f);
        Sdk.LoadRewarded(Unit);
        Seconds(1.1f);
        Sdk.ShowRewarded(Unit);
        Seconds(watched);
        // Unlike the interstitial, a rewarded ad can be closed early: at 2.9 s of 3 Close returns
        // true but no reward is sent. At 3.1 s the reward is recorded, and hidden is still the
        // last event.
        Assert.True(Sdk.Close());
        _engine.Tick(Frame);
        Assert.Equal(reward, _events.Contains("rewarded reward"));
        Assert.Equal("rewarded hidden", _events[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Headless_ads_close_by_themselves_and_a_lost_hidden_event_is_never_sent(bool lose, bool hidden)
    {
        _settings.AutoClose = true;
        _settings.LoseHiddenEvent = lose;
        Start();
        Seconds(0.6f);
        Sdk.LoadInterstitial(Unit);
        Seconds(1.1f);
        Sdk.ShowInterstitial(Unit);
        // Covers the 2 s countdown and the automatic close delay, with 0.1 s to spare.
        Seconds(2f + _settings.AutoCloseAfter + 0.1f);
        // Holds in both cases: losing the hidden event withholds only the callback, and the ad
        // itself is still taken down.
        Assert.Null(Sdk.Showing);
        Assert.Equal(hidden, _events.Contains("inter hidden"));
    }

    [Fact]
    public void The_banner_stays_hidden_until_shown_and_is_paid_again_at_each_refresh()
    {
        _settings.BannerRefreshSeconds = 5f;
        Start();
        Seconds(0.6f);
        Sdk.CreateBanner(Unit);
        Seconds(1.1f);
        Assert.Contains("banner loaded", _events);
        Assert.False(Sdk.Driver.Banner.IsShown);
        // Loading alone earns nothing; payment starts only when the banner is shown.
        Assert.DoesNotContain("banner paid", _events);

        Sdk.ShowBanner(Unit);
        _engine.Tick(Frame);
        Assert.True(Sdk.Driver.Banner.IsShown);
        // Long enough for one 5 s refresh and too short for a second, so the count is the first
        // payment plus one.
        Seconds(6.2f);
        Assert.Equal(2, _events.Count(e => e == "banner paid"));
        Sdk.HideBanner(Unit);
        Assert.False(Sdk.Driver.Banner.IsShown);
    }

    [Fact]
    public void A_click_opens_the_promoted_page_and_reports_it()
    {
        Start();
        Seconds(0.6f);
        Sdk.LoadInterstitial(Unit);
        Seconds(1.1f);
        Sdk.ShowInterstitial(Unit);
        _engine.Tick(Frame);
        Sdk.Click(AdFormat.Interstitial);
        Assert.Equal(PromotedCreative.BuiltInLink, _engine.Application.LastOpenedUrl);
    }

    [Theory]
    [InlineData("""{"data":{"name":"Tower Tide","link":"http://127.0.0.1:3000/v6/ads/link/2","game_id":2}}""", "Tower Tide")]
    [InlineData("""{"data":{"name":"Tower\u0007 Tide","link":"https://x.test/a"}}""", "Tower Tide")]
    [InlineData("""{"data":{"name":"Tower Tide","link":"javascript:alert(1)"}}""", null)]
    [InlineData("""{"data":{"name":"","link":"https://x.test/a"}}""", null)]
    [InlineData("""{"data":[1,2]}""", null)]
    [InlineData("""{"name":"Tower Tide"}""", null)]
    [InlineData("not json", null)]
    public void A_promotion_answer_is_taken_only_when_it_names_a_game_with_a_web_link(string answer, string? name)
    {
        // A null name in the data means the answer must be refused. The accepted rows show that
        // game_id may be absent, that plain http links pass, and that a control character is
        // stripped from the name.
        Assert.Equal(name != null, PromotedCreative.TryRead(answer, out var read, out _, out _));
        if (name != null) Assert.Equal(name, read);
    }

    [Theory]
    [InlineData("""{"data":{"name":"Tower Tide","link":"https://x.test/a","game_id":"2"}}""")]
    [InlineData("""{"data":{"name":"Tower Tide","link":"https://x.test/a","game_id":null}}""")]
    [InlineData("""{"data":{"name":"Tower Tide","link":"https://x.test/a","game_id":2.5}}""")]
    [InlineData("""{"data":{"name":"Tower Tide","link":"https://x.test/a","game_id":99999999999}}""")]
    [InlineData("""{"data":{"name":"Tower Tide","link":"https://x.test/a","game_id":{"id":2}}}""")]
    [InlineData("""{"data":{"name":7,"link":"https://x.test/a","game_id":2}}""")]
    [InlineData("""{"data":{"name":"Tower Tide","link":["https://x.test/a"],"game_id":2}}""")]
    [InlineData("""{"data":{"name":null,"link":null}}""")]
    [InlineData("""[{"data":{"name":"Tower Tide","link":"https://x.test/a"}}]""")]
    [InlineData("\"a string\"")]
    [InlineData("null")]
    public void A_promotion_answer_with_a_member_of_the_wrong_type_is_one_warning_and_the_built_in_card(string answer)
    {
        // The wrong type must give false, not an exception. A game_id that is present has to be a
        // whole number that fits: null, 2.5 and 99999999999 are refused, though leaving it out is
        // allowed.
        Assert.False(PromotedCreative.TryRead(answer, out _, out _, out _));

        // Replies with status 200, so the warning can come only from the content of the answer.
        using var server = new LoopbackServer { Handler = (_, _) => (200, answer) };
        var log = new Log { WriteToConsole = false };
        var warnings = new List<string>();
        log.Written += (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        var creative = new PromotedCreative();
        creative.Request(server.Root + "v6/ads/request");
        // The request finishes in the background and Poll picks up its result, so the test polls
        // until the warning appears, for at most 10 s.
        Assert.True(SpinWait.SpinUntil(() => { creative.Poll(log); return warnings.Count > 0; }, TimeSpan.FromSeconds(10)));
        // One more poll after the result was taken shows that the warning is not repeated.
        creative.Poll(log);
        Assert.Single(warnings);
        Assert.Equal(PromotedCreative.BuiltInName, creative.Name);
        Assert.False(creative.FromBackend);
    }

    [Fact]
    public void An_oversized_promotion_answer_or_name_is_refused_or_cut()
    {
        // One character over the limit is enough for refusal, whereas an overlong name is only cut
        // and its answer still accepted.
        Assert.False(PromotedCreative.TryRead(new string(' ', PromotedCreative.MaxAnswerLength + 1), out _, out _, out _));
        var answer = "{\"data\":{\"name\":\"" + new string('a', 500) + "\",\"link\":\"https://x.test\"}}";
        Assert.True(PromotedCreative.TryRead(answer, out var name, out _, out _));
        Assert.Equal(PromotedCreative.MaxNameLength, name.Length);
    }
}
