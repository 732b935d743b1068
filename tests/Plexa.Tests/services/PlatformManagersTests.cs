/*
 * Drives the managers for the social SDK, the rating prompt, the no-connection panel and push
 * notifications through a headless scene, frame by frame. Most tests pass a VelConfig to the
 * Launch helper, raise game events on the root, then tick and look at the engine's simulated SDKs,
 * its logs or its time scale. State changes are expected only after a Tick, so the number of
 * frames between an event and its check is part of what is tested. The panel and notification
 * tests build scenes of their own, since they need ads or saved files.
 */
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Rating;
using Keykeepers.Platform.Sdks.Social;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class PlatformManagersTests : IDisposable
{
    readonly SdkScene _scene = new(persist: false);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Sets the config factory before launching, because the launch asks it for the config. Social
    /// settings must likewise be on _scene before this is called.
    /// </summary>
    SdkScene Launch(VelConfig config)
    {
        _scene.NewConfig = () => config;
        return _scene.Launch();
    }

    [Fact]
    public void An_empty_app_id_is_said_once_starts_nothing_and_never_touches_the_time_scale()
    {
        Launch(new VelConfig { gameVelId = "keykeepers", FbAppId = "" }).Tick();
        var fb = _scene.Root.fbManager!;
        // Said at information level: the player can do nothing about a build's missing key.
        Assert.Single(_scene.Logs, l => l.Level == LogLevel.Info && l.Text.StartsWith("[Plexa][CONFIG]FBManager", StringComparison.Ordinal));
        Assert.Equal(0, _scene.Engine.Social.InitRequests);
        // 0.5 is neither the frozen value 0 nor the normal 1, so a freeze or a forced restore
        // would both show.
        _scene.Engine.Time.TimeScale = 0.5f;
        fb.OnHideGame(false);
        fb.OnHideGame(true);
        Assert.Equal(0.5f, _scene.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Covering sets the time scale to 0 and uncovering brings back the 1 it had before.
    /// </summary>
    [Fact]
    public void With_an_app_id_the_sdk_starts_logs_the_activation_and_freezes_the_game_while_it_covers_it()
    {
        Launch(new VelConfig { gameVelId = "keykeepers", FbAppId = "1234" }).Tick();
        var social = _scene.Engine.Social;
        Assert.Equal((1, 1), (social.InitRequests, social.ActivationsLogged));
        social.CoverGame(true);
        Assert.Equal(0f, _scene.Engine.Time.TimeScale);
        social.CoverGame(false);
        Assert.Equal(1f, _scene.Engine.Time.TimeScale);
    }

    /// <summary>
    /// 0 is a game that was already paused and must stay so; 0.05 is slow motion. Both would fail
    /// if uncovering simply wrote 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void Uncovering_the_game_restores_the_scale_from_before_instead_of_forcing_1(float before)
    {
        Launch(new VelConfig { gameVelId = "keykeepers", FbAppId = "1234" }).Tick();
        _scene.Engine.Time.TimeScale = before;
        _scene.Engine.Social.CoverGame(true);
        // The second cover arrives with the scale already at 0. It must not save that 0 as the
        // value to restore, or the 0.05 row would end frozen.
        _scene.Engine.Social.CoverGame(true);
        Assert.Equal(0f, _scene.Engine.Time.TimeScale);
        _scene.Engine.Social.CoverGame(false);
        Assert.Equal(before, _scene.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_is_logged_and_sends_no_activation()
    {
        _scene.Social = new SocialSdkSettings { FailInitialisation = true };
        Launch(new VelConfig { gameVelId = "keykeepers", FbAppId = "1234" }).Tick();
        // One start was asked for and no activation followed, so the activation depends on the
        // start succeeding and not on the request alone.
        Assert.Equal((1, 0), (_scene.Engine.Social.InitRequests, _scene.Engine.Social.ActivationsLogged));
        Assert.True(_scene.Logged(LogLevel.Warning, "[Plexa] FBManager : the social SDK failed to initialise"));
    }

    [Fact]
    public void A_social_sdk_already_started_is_not_started_again()
    {
        _scene.Social = new SocialSdkSettings { StartInitialised = true };
        Launch(new VelConfig { gameVelId = "keykeepers", FbAppId = "1234" }).Tick();
        // No start is requested, yet the activation is still logged once: the two steps are
        // independent when the SDK is already up.
        Assert.Equal((0, 1), (_scene.Engine.Social.InitRequests, _scene.Engine.Social.ActivationsLogged));
    }

    /// <summary>
    /// Both conditions are needed: of the four combinations only a win with RateBoxShow on gives a
    /// prompt.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void The_rating_prompt_shows_only_after_a_won_level_with_the_box_switched_on(bool rateBoxShow, bool won, bool shown)
    {
        Launch(new VelConfig { gameVelId = "keykeepers", RateBoxShow = rateBoxShow, appleId = "id42" }).Tick();
        var rate = _scene.Root.rateManager!;
        _scene.Root.OnGameStarted(1);
        _scene.Root.OnGameFinished(won, 0f);
        _scene.Tick();
        // The win's result shows first: the prompt comes a moment later.
        Assert.False(rate.IsShow());
        // Turns the delay from seconds into frames at 60 a second, with two spare frames for
        // rounding and for the popup to appear. A delay of 1 second would tick 62 frames.
        _scene.Tick((int)(RateManager.AFTER_WIN_DELAY * 60) + 2);
        Assert.Equal(shown, rate.IsShow());
        Assert.Equal(shown, _scene.Engine.FindObjectOfType<RatingPopup>() != null);
        // The store ids are expected in the lost-level row too, so they depend on the box being
        // switched on and not on the prompt having been shown.
        if (rateBoxShow) Assert.Equal(("id42", "com.plexa.keykeepers"), (_scene.Engine.Rating.AppStoreId, _scene.Engine.Rating.PlayStoreId));
    }

    [Fact]
    public void A_level_started_before_the_prompts_moment_drops_it()
    {
        Launch(new VelConfig { gameVelId = "keykeepers", RateBoxShow = true }).Tick();
        var rate = _scene.Root.rateManager!;
        _scene.Root.OnGameStarted(1);
        _scene.Root.OnGameFinished(true, 0f);
        // Ten frames leave the prompt pending. Starting level 2 must cancel it; merely hiding it
        // would leave IsPending true.
        _scene.Tick(10);
        _scene.Root.OnGameStarted(2);
        _scene.Tick((int)(RateManager.AFTER_WIN_DELAY * 60) + 2);
        Assert.False(rate.IsShow());
        Assert.False(rate.IsPending);
    }

    [Fact]
    public void The_prompt_follows_its_own_conditions_unless_forced_and_its_answers_close_it()
    {
        Launch(new VelConfig { gameVelId = "keykeepers", RateBoxShow = true }).Tick();
        var rate = _scene.Root.rateManager!;
        // Not forced, yet it shows, since nothing has been answered so far. After "not now" the
        // next win stays silent, and only Show(true) gets past that answer.
        rate.Show(false);
        _scene.Tick();
        var popup = _scene.Engine.Rating.Current!;
        popup.NotNow.Click();
        _scene.Tick();
        Assert.False(rate.IsShow());
        rate.OnGameFinished(true);
        _scene.Tick((int)(RateManager.AFTER_WIN_DELAY * 60) + 2);
        Assert.False(rate.IsShow());
        rate.Show(true);
        _scene.Tick();
        Assert.True(rate.IsShow());
        // The ads manager must know that the prompt is up, so its view is checked while the popup
        // is open.
        Assert.True(_scene.Root.adsManager!.IsRatingShown());
        // Star buttons count from 0, so button 3 is the fourth star and the log says "rated 4 of
        // 5".
        _scene.Engine.Rating.Current!.StarButton(3).Click();
        _scene.Engine.Rating.Current!.Rate.Click();
        _scene.Tick();
        Assert.False(rate.IsShow());
        Assert.Equal(1, _scene.Engine.Prefs.GetInt(RatingPrompt.RatedKey, 0));
        Assert.True(_scene.Logged(LogLevel.Info, "[Rating] rated 4 of 5"));
    }

    [Fact]
    public void The_no_connection_panel_follows_the_network_on_the_next_home_frame_and_is_left_alone_under_an_ad()
    {
        using var ads = new AdScene();
        ads.Launch();
        var scene = ads.Scene;
        // The panel is driven from the home menu's frames, so the scene needs a MenuHome with its
        // play button before the first tick.
        var menu = new SceneObject("Menu Home", scene.Engine).AddComponent<MenuHome>();
        menu.bPlay = new SceneObject("bPlay", scene.Engine).AddComponent<Button>();
        var panel = scene.Root.noInternetManager!.canvas!;
        var app = scene.Engine.Application;
        ads.Tick();
        Assert.False(panel.ActiveSelf);
        app.InternetReachability = NetworkReachability.NotReachable;
        ads.Tick();
        Assert.True(panel.ActiveSelf);
        // A carrier network counts as a connection just as much as any other, so the panel goes
        // away.
        app.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        ads.Tick();
        Assert.False(panel.ActiveSelf);
        ads.Armed();
        Assert.True(ads.Ads.ShowInterstitial(null, -1f, false));
        ads.Tick();
        Assert.True(ads.Ads.interstitialVisible);
        // The connection drops while the interstitial is visible. Five frames pass without the
        // panel, and it appears on the first frame after the ad closes, so the change is put off
        // and not lost.
        app.InternetReachability = NetworkReachability.NotReachable;
        ads.Tick(5);
        Assert.False(panel.ActiveSelf);
        ads.CloseAd();
        ads.Tick();
        Assert.True(panel.ActiveSelf);
        // The engine counts exceptions thrown in its frames, so one there would not fail the test
        // without this check.
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void The_notification_status_is_empty_and_reaches_the_session_as_push_notif_status()
    {
        // Uses a scene with the default persistence, as the session has to reach a file in the
        // outbox to be read back.
        using var install = new SdkScene();
        install.Launch().Tick();
        var push = install.Root.pushNotificationManager!;
        Assert.Equal("", push.GetStatus());
        // No notification with this id was scheduled; the call only has to return without
        // throwing.
        push.DeleteNotification("any");
        // The placeholder backend never answers, so the session waits in the outbox where it can be read.
        install.Engine.Pause(true);
        var document = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Assert.Single(install.OutboxFiles())))!;
        // A missing field would read as null here, so comparing with "" also proves that the field
        // was written.
        Assert.Equal("", (string?)document["session"]!["push_notif_status"]);
    }
}
