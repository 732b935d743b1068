using Keykeepers.Game.Presentation;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Sdks;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>The winning blow's slow motion in the real scene, alone and against a full-screen ad's freeze.</summary>
public sealed class WinSlowMotionTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    Platform.Loop.Time Time => _scene.Engine.Time;

    Game Playing()
    {
        var game = LevelScene.Start(_scene);
        _scene.StepSeconds(2f);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        return game;
    }

    static int SlowMotions(Game game) => game.GetComponent<PlayTally>()!.slowMotions;

    [Fact]
    public void The_winning_blow_slows_time_and_the_win_menu_shows_once_it_has_eased_back()
    {
        var game = Playing();
        var step = Time.FixedDeltaTime;
        game.Win();
        _scene.Step();

        Assert.InRange(Time.TimeScale, 0.05f, 0.1f);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        Assert.Equal(1, SlowMotions(game));
        _scene.StepSeconds(1.6f);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        // The rating prompt waits for the result to have been seen, not for the win itself.
        Assert.Null(_scene.Engine.Rating.Current);
        _scene.StepSeconds(0.6f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime);
        Assert.True(game.menuWin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_win_under_a_full_screen_ad_keeps_the_ads_freeze_and_shows_the_menu_at_once()
    {
        var game = Playing();
        var ads = game.VELMANAGER!.adsManager!;
        Assert.True(ads.ShowRewarded(null));
        Assert.True(_scene.StepUntil(() => ads.rewardedVisible, 10));

        game.Win();
        _scene.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, SlowMotions(game));
        Assert.True(game.menuWin.SceneObject.ActiveSelf);

        _scene.Engine.Ads.Driver.Card.CloseButton.Click();
        _scene.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_ad_that_opens_during_the_slow_motion_freezes_it_and_the_ease_goes_on_after_it()
    {
        var game = Playing();
        var ads = game.VELMANAGER!.adsManager!;
        game.Win();
        _scene.StepSeconds(0.5f);
        Assert.True(ads.ShowRewarded(null));
        Assert.True(_scene.StepUntil(() => ads.rewardedVisible, 10));
        var before = Time.TimeScale;

        _scene.StepSeconds(3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);

        _scene.Engine.Ads.Driver.Card.CloseButton.Click();
        _scene.Step(2);
        Assert.InRange(Time.TimeScale, before, 1f);
        Assert.True(_scene.StepUntil(() => game.menuWin.SceneObject.ActiveSelf, 150));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, SlowMotions(game));
    }
}
