using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Core;
using Plexa.Outside;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so no case sees another's
    /// scene. It isn't launched here, which leaves room to adjust settings first.
    /// </summary>
    readonly AdScene _ads = new();

    public void Dispose() => _ads.Dispose();

    AdsManager Ads => _ads.Ads;
    float TimeScale => _ads.Scene.Engine.Time.TimeScale;

    [Fact]
    public void The_first_request_of_a_run_runs_its_action_at_once_and_the_second_shows_an_ad_reported_everywhere()
    {
        _ads.Launch();
        _ads.UntilLoaded();
        var ran = 0;
        var heard = new List<bool>();
        Ads.FullScreenAdChanged += heard.Add;

        Assert.False(Ads.ShowInterstitial(() => ran++, -1f, false));
        Assert.Equal(1, ran);
        Assert.True(Ads.ShowInterstitial(() => ran++, -1f, false));
        _ads.Tick();
        Assert.True(Ads.interstitialVisible);
        Assert.True(Ads.IsMusicPausedForAd);
        // Still 1: the second action is held back until the ad closes, whereas the refused first
        // request ran its own immediately.
        Assert.Equal(1, ran);
        Assert.Equal([true], heard);

        _ads.CloseAd();
        Assert.Equal(2, ran);
        Assert.False(Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal([true, false], heard);
        Assert.False(Ads.IsMusicPausedForAd);
        var session = _ads.Scene.Analytics.GetSession();
        Assert.Equal(1, session.events["interstitial_show"]);
        var revenue = Assert.Single(session.ads_interstitial);
        Assert.Equal((AdScene.Inter, "US", 0.002f), (revenue.ad_unit_id, revenue.country_code, revenue.revenue));
        Assert.Equal(1, _ads.Scene.Data.GetInterstitialsNb());
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(21f, true)]
    public void After_a_close_the_next_interstitial_waits_for_the_whole_interval(float after, bool shown)
    {
        _ads.Launch();
        _ads.Armed();
        // Arming relied on an override of 0. A negative value hands control back to the configured
        // interval of 20 seconds, so a request 19 seconds after the close is refused and one after
        // 21 is shown.
        Ads.delayInterstitialOverride = -1f;
        Assert.True(Ads.ShowInterstitial(null, -1f, false));
        _ads.Tick();
        _ads.CloseAd();

        _ads.Seconds(after);
        var ran = false;
        Assert.Equal(shown, Ads.ShowInterstitial(() => ran = true, -1f, false));
        Assert.Equal(!shown, ran);
    }

    // The rating popup, force and a running countdown: force skips only the countdown.
    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]
    public void Force_skips_the_countdown_but_never_the_rating_popup(bool rating, bool force, bool countdownRunning, bool shown)
    {
        _ads.Launch();
        _ads.Armed();
        if (countdownRunning) Ads.delayInterstitialOverride = 20f;
        // Showing and closing a forced ad starts a fresh 20-second countdown. Waiting for the next
        // ad to load, which takes about half a second, ensures that a refusal below comes from the
        // countdown and not from an empty slot.
        if (countdownRunning) { Assert.True(Ads.ShowInterstitial(null, -1f, true)); _ads.Tick(); _ads.CloseAd(); _ads.UntilLoaded(); }
        Ads.IsRatingShown = () => rating;
        var ran = false;
        Assert.Equal(shown, Ads.ShowInterstitial(() => ran = true, -1f, force));
        Assert.Equal(!shown, ran);
    }

    /// <summary>
    /// A negative delay skips the overlay, while 0 shows it without waiting. With 1.5 the ad is
    /// still absent after 1.4 seconds and on screen after 1.6.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1.5f, true, 1.5f)]
    public void The_delay_shows_the_overlay_and_waits_that_much_game_time(float delai, bool overlay, float wait)
    {
        _ads.Launch();
        _ads.Armed();
        Assert.True(Ads.ShowInterstitial(null, delai, false));
        Assert.Equal(overlay, Ads.iInterstitial!.SceneObject.ActiveSelf);
        if (wait > 0)
        {
            _ads.Seconds(wait - 0.1f);
            Assert.False(Ads.interstitialVisible);
            _ads.Seconds(0.2f);
        }
        _ads.Tick();
        Assert.True(Ads.interstitialVisible);
        _ads.CloseAd();
        Assert.False(Ads.iInterstitial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_screen_ad_freezes_game_time_and_gives_back_the_scale_from_before_it()
    {
        _ads.Launch();
        _ads.Armed();
        var time = _ads.Scene.Engine.Time;
        // A scale other than 1 is used on purpose: restoring a fixed 1 after the ad would go
        // unnoticed otherwise.
        time.TimeScale = 0.5f;
        Ads.ShowInterstitial(null, -1f, false);
        _ads.Tick();
        var frozenAt = time.Now;
        _ads.Seconds(1f);

        Assert.Equal(0f, TimeScale);
        Assert.Equal(frozenAt, time.Now);
        Assert.True(Ads.IsInterstitialOrRewardedVisible());
        _ads.CloseAd();
        Assert.Equal(0.5f, TimeScale);
        Assert.True(_ads.Scene.Analytics.GetFpsAds() > 0);
    }

    [Fact]
    public void Overlapping_full_screen_ads_and_repeated_open_events_never_restore_the_frozen_scale()
    {
        _ads.Launch();
        _ads.Armed();
        _ads.Scene.Engine.Time.TimeScale = 0.75f;
        var sdk = _ads.Sdk;
        var info = new AdInfo(AdScene.Inter, "n", "p", "", "c", 0);
        sdk.Interstitial.RaiseDisplayed(AdScene.Inter, info);
        // The repeated event arrives when the scale is already 0. Saving the scale again at this
        // point would lose 0.75 and leave the game frozen after the last close.
        sdk.Interstitial.RaiseDisplayed(AdScene.Inter, info);
        sdk.Rewarded.RaiseDisplayed(AdScene.Rewarded, info);
        // The rewarded ad is still open, so hiding the interstitial must not unfreeze the game;
        // only the last one to close restores the scale.
        sdk.Interstitial.RaiseHidden(AdScene.Inter, info);
        Assert.Equal(0f, TimeScale);
        sdk.Rewarded.RaiseHidden(AdScene.Rewarded, info);
        Assert.Equal(0.75f, TimeScale);
    }

    [Theory]
    [InlineData("none ready", false, false)]
    [InlineData("closed early", true, false)]
    [InlineData("watched", true, true)]
    public void A_rewarded_ad_rewards_only_when_watched_to_the_end(string how, bool started, bool reward)
    {
        // A fill rate of 0 means no ad ever loads, so the request is refused and the callback gets
        // false straight away.
        if (how == "none ready") _ads.Settings.FillRate = 0f;
        _ads.Launch();
        if (started) _ads.UntilLoaded();
        var answers = new List<bool>();

        Assert.Equal(started, Ads.ShowRewarded(answers.Add));
        if (!started) { Assert.Equal([false], answers); return; }
        _ads.Tick();
        Assert.True(Ads.rewardedVisible);
        Assert.Empty(answers);
        if (reward) _ads.CloseAd();
        else _ads.Tap(_ads.Sdk.Driver.Card.CloseButton);
        _ads.Tick();
        Assert.Equal([reward], answers);
        Assert.Equal(1f, TimeScale);
        Assert.Equal(1, _ads.Scene.Data.GetRewardedsNb());
    }

    [Fact]
    public void The_banner_shows_and_hides_on_request_and_without_a_banner_unit_only_warns()
    {
        _ads.Launch();
        _ads.Seconds(1f);
        // The argument says whether to hide, so false asks for the banner to be shown. The
        // manager's own banner object must follow the SDK's banner in both directions.
        Ads.HideBanner(false);
        _ads.Tick();
        Assert.True(_ads.Sdk.Driver.Banner.IsShown);
        Assert.True(Ads.iBanner!.SceneObject.ActiveSelf);
        Assert.Equal(AdsManager.BANNER_PLACEMENT, _ads.Sdk.BannerPlacement);
        Ads.HideBanner(true);
        Assert.False(_ads.Sdk.Driver.Banner.IsShown);
        Assert.False(Ads.iBanner.SceneObject.ActiveSelf);

        using var noBanner = new AdScene { Configure = c => c.AndroidBanner = "" };
        noBanner.Launch();
        noBanner.Seconds(1f);
        noBanner.Ads.HideBanner(false);
        Assert.True(noBanner.Scene.Logged(LogLevel.Warning, AdsManager.NOT_INIT));
        Assert.False(noBanner.Ads.iBanner!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_any_ad_unit_nothing_starts_not_even_attribution()
    {
        _ads.Configure = c => { c.AndroidInterstitial = ""; c.AndroidRewarded = ""; c.AndroidBanner = ""; };
        _ads.Launch();
        _ads.Seconds(1f);

        Assert.True(_ads.Scene.Logged(LogLevel.Warning, "[Ads] not init"));
        Assert.False(_ads.Sdk.IsInitialized);
        // Attribution is started as part of the ads start-up, so with no ad unit it stays off too
        // and its log is empty.
        Assert.False(_ads.Scene.Root.mmpManager!.IsInit);
        Assert.Empty(_ads.Scene.Engine.Attribution.Log.Lines);
        var ran = false;
        // Even a forced request is refused here, but its action must still run, or a game waiting
        // on it would hang.
        Assert.False(Ads.ShowInterstitial(() => ran = true, -1f, true));
        Assert.True(ran);
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:3000/v6/privacy")]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("javascript:alert(1)", null)]
    public void Before_initialisation_the_privacy_entry_opens_the_privacy_page_if_it_is_a_web_address(string? setting, string? opened)
    {
        // Five seconds of start-up keeps the SDK uninitialised when the entry is used, so the page
        // is opened instead of the consent screens, although consent applies. An address with a
        // scheme other than http or https opens nothing and logs a warning.
        _ads.Settings.InitLatency = 5f;
        _ads.Settings.ConsentDialogState = ConsentDialogState.Applies;
        if (setting != null) _ads.SettingsFile[SdkSettings.DATA_PRIVACY_URL] = setting;
        _ads.Launch();

        Ads.DisplayGDPR();
        Assert.Equal(opened, _ads.Scene.Engine.Application.LastOpenedUrl);
        Assert.False(_ads.Gdpr.IsOpen);
        Assert.Equal(opened == null, _ads.Scene.Logged(LogLevel.Warning, "not an http(s) address"));
    }

    [Fact]
    public void Where_consent_applies_the_privacy_entry_opens_the_screens_and_brings_the_banner_and_the_answer_back()
    {
        _ads.Settings.ConsentDialogState = ConsentDialogState.Applies;
        _ads.Launch();
        _ads.Seconds(1f);
        Ads.HideBanner(false);
        Assert.True(_ads.Sdk.HasUserConsent);

        Ads.DisplayGDPR();
        Assert.True(_ads.Gdpr.IsOpen);
        Assert.False(_ads.Sdk.Driver.Banner.IsShown);
        _ads.Tick();
        // Refusing on the first step leads to the detailed ones, where the ads toggle is switched
        // off before accepting. Consent was true before, so the false below comes from these taps.
        _ads.Tap(_ads.Gdpr.bS1No!);
        _ads.Tap(_ads.Gdpr.bS2Next!);
        _ads.Tap(_ads.Gdpr.togAds!);
        _ads.Tap(_ads.Gdpr.bS3Accept!);

        Assert.False(_ads.Gdpr.IsOpen);
        Assert.False(_ads.Sdk.HasUserConsent);
        Assert.True(_ads.Sdk.Driver.Banner.IsShown);
        Assert.Null(_ads.Scene.Engine.Application.LastOpenedUrl);
    }

    [Fact]
    public void Asking_for_the_privacy_screens_twice_still_brings_the_banner_back_when_they_close()
    {
        _ads.Settings.ConsentDialogState = ConsentDialogState.Applies;
        _ads.Launch();
        _ads.Seconds(1f);
        Ads.HideBanner(false);

        Ads.DisplayGDPR();
        // The first call has already hidden the banner. Should the second record that hidden state
        // as the one to restore, the banner would stay away after closing.
        Ads.DisplayGDPR();
        _ads.Tick();
        _ads.Tap(_ads.Gdpr.bS1Accept!);

        Assert.False(_ads.Gdpr.IsOpen);
        Assert.True(_ads.Sdk.Driver.Banner.IsShown);
    }

    [Fact]
    public void Without_consent_screens_the_privacy_entry_opens_the_page_and_leaves_the_banner_alone()
    {
        _ads.Settings.ConsentDialogState = ConsentDialogState.Applies;
        // With no screens built there is nothing to open, so the privacy page is the fallback even
        // after initialisation. As no screen will close later, the banner must not be hidden.
        _ads.Screens = false;
        _ads.Launch();
        _ads.Seconds(1f);
        Ads.HideBanner(false);
        Ads.DisplayGDPR();
        Assert.Equal("http://127.0.0.1:3000/v6/privacy", _ads.Scene.Engine.Application.LastOpenedUrl);
        Assert.True(_ads.Sdk.IsBannerVisible);
    }

    [Fact]
    public void A_display_failure_completes_the_request_once_as_a_close_would()
    {
        _ads.Settings.DisplayFailureRate = 1f;
        _ads.Launch();
        _ads.Armed();
        var ran = 0;
        var rewards = new List<bool>();

        // The request is accepted, since the failure comes only at display. A delay of 0 puts the
        // overlay up first, so its removal is tested too.
        Assert.True(Ads.ShowInterstitial(() => ran++, 0f, false));
        _ads.Tick();
        Assert.Equal(1, ran);
        Assert.False(Ads.IsMusicPausedForAd);
        Assert.False(Ads.iInterstitial!.SceneObject.ActiveSelf);
        Assert.Equal(1f, TimeScale);
        Assert.True(_ads.Scene.Logged(LogLevel.Warning, "failed to display"));

        _ads.UntilLoaded();
        Assert.True(Ads.ShowRewarded(rewards.Add));
        // Three seconds leave room for a late or second answer, and the interstitial's count is
        // checked again to show that its action isn't run by the rewarded failure.
        _ads.Seconds(3f);
        Assert.Equal([false], rewards);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_that_never_ends_is_finished_by_the_watchdog(bool delayedUnderFrozenTime)
    {
        // Two ways to get stuck: the closed ad never reports that it was hidden, or a 1.5-second
        // delay in game time never passes because the scale is 0.
        _ads.Settings.LoseHiddenEvent = !delayedUnderFrozenTime;
        _ads.Launch();
        _ads.Armed();
        var scale = delayedUnderFrozenTime ? 0f : 0.5f;
        _ads.Scene.Engine.Time.TimeScale = scale;
        var ran = 0;
        Ads.ShowInterstitial(() => ran++, delayedUnderFrozenTime ? 1.5f : -1f, false);
        _ads.Tick();
        if (!delayedUnderFrozenTime)
        {
            _ads.CloseAd();
            Assert.True(Ads.interstitialVisible);
        }
        Assert.Equal(0, ran);

        // The watchdog must count real time, since game time stands still in both cases.
        // Afterwards the scale has to be what it was before the request, 0 or 0.5, not simply 1.
        _ads.Seconds(AdsManager.FULL_SCREEN_WATCHDOG + 1.5f);
        Assert.Equal(1, ran);
        Assert.False(Ads.interstitialVisible);
        Assert.Equal(scale, TimeScale);
        Assert.False(Ads.IsMusicPausedForAd);
        Assert.False(Ads.iInterstitial!.SceneObject.ActiveSelf);
        Assert.True(_ads.Scene.Logged(LogLevel.Warning, "did not close within"));
    }

    [Fact]
    public void A_second_request_while_one_is_on_its_way_runs_its_own_action_at_once_and_loses_neither()
    {
        _ads.Launch();
        _ads.Armed();
        var first = 0;
        var second = 0;
        Assert.True(Ads.ShowInterstitial(() => first++, 1f, false));
        // The first request is still in its one-second delay, so this one is refused and runs only
        // its own action. The first keeps its place and completes when its ad closes.
        Assert.False(Ads.ShowInterstitial(() => second++, -1f, false));
        Assert.Equal((0, 1), (first, second));
        _ads.Seconds(1.2f);
        _ads.CloseAd();
        Assert.Equal((1, 1), (first, second));
    }
}
