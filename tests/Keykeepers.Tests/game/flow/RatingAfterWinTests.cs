/*
 * Checks when the rating prompt appears after a win, with the frames stepped by hand on the real
 * main scene. Won brings the scene to the win menu, and each test then lets time pass or presses
 * Next.
 */
using Keykeepers.Platform.Sdks;
using Plexa.Services;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Flow;

/// <summary>The rating prompt on the real main scene: after the win's result, never in front of it.</summary>
public sealed class RatingAfterWinTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    Game Won()
    {
        var game = LevelScene.Start(_scene);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        _scene.Step(5);
        LevelScene.Win(_scene, game);
        Assert.Equal(States.Win, game.state);
        return game;
    }

    [Fact]
    public void The_prompt_waits_until_the_win_menu_has_been_seen()
    {
        Won();
        _scene.Step(30);
        Assert.Null(_scene.Engine.Rating.Current);
        // The delay is in seconds and is turned into frames at 60 per second; the 30 frames
        // already stepped serve as a margin.
        _scene.Step((int)(RateManager.AFTER_WIN_DELAY * 60));
        Assert.NotNull(_scene.Engine.Rating.Current);
    }

    [Fact]
    public void Next_pressed_sooner_brings_the_prompt_then()
    {
        var game = Won();
        // Shorter than the 30 frames after which the other test still sees no prompt, so a prompt
        // found here is due to Next and not to the delay.
        _scene.Step(20);
        LevelScene.Click(_scene, game.menuWin.bNext);
        Assert.NotNull(_scene.Engine.Rating.Current);
    }
}
