/*
 * Drives the pause menu with simulated keys in the main scene, both in a level and on the home
 * screen. Tap feeds one key press and one frame, and Playing brings the scene into a running level
 * first. The tests then read the menu's flags, the focused button and the engine's clock, since
 * pausing must stop game time while frames go on ticking.
 */
using Keykeepers.Content.Menus;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Content.Menus;
using global::Keykeepers.Game.Flow;
using global::Keykeepers.Keykeepers.Tests.Game.Flow;

/// <summary>The desktop's back and pause keys on the real main scene.</summary>
public sealed class PauseMenuTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Press and release both come before the single frame, so the tests rely on the input keeping
    /// a press that is already over. The key ends up released, which lets the next Tap of the same
    /// key count as a new press.
    /// </summary>
    void Tap(Key key)
    {
        _scene.Engine.Input.SetKey(key, true);
        _scene.Engine.Input.SetKey(key, false);
        _scene.Step();
    }

    (Game game, PauseMenu pause) Playing()
    {
        var game = LevelScene.Start(_scene);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        _scene.Step(5);
        Assert.Equal(States.Playing, game.state);
        return (game, _scene.Engine.FindObjectOfType<PauseMenu>()!);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void A_pause_key_in_a_level_opens_the_panel_and_holds_game_time_until_resumed(Key key)
    {
        var (_, pause) = Playing();
        Tap(key);
        Assert.True(pause.IsPaused);
        // Game time is compared exactly: sixty further frames must not move it at all.
        var frozenAt = _scene.Engine.Time.Now;
        _scene.Step(60);
        Assert.Equal(frozenAt, _scene.Engine.Time.Now);

        Tap(key);
        Assert.False(pause.IsPaused);
        _scene.Step(60);
        // Sixty frames of 1/60 add about one second; 0.9 leaves room for rounding.
        Assert.True(_scene.Engine.Time.Now > frozenAt + 0.9f);
    }

    [Fact]
    public void Keys_walk_the_pause_panel_from_resume_and_home_leaves_the_level_with_time_running()
    {
        var (game, pause) = Playing();
        Tap(Key.Escape);
        var events = _scene.Engine.FindObjectOfType<EventSystem>()!;
        // The first Tab gives focus to the resume button, and the two downward presses then carry
        // it to home.
        Tap(Key.Tab);
        Assert.Same(pause.bResume, events.Focused);
        Tap(Key.PadDown);
        Tap(Key.PadDown);
        Assert.Same(pause.bHome, events.Focused);
        Tap(Key.PadA);
        _scene.Step(5);
        Assert.Equal(States.Home, game.state);
        Assert.False(pause.IsPaused);
        // Checked apart from IsPaused: a closed panel with the clock still held would leave the
        // home screen frozen.
        Assert.False(_scene.Engine.Time.Frozen);
    }

    [Fact]
    public void Escape_on_the_home_screen_asks_first_and_only_yes_quits()
    {
        var game = LevelScene.Start(_scene);
        var pause = _scene.Engine.FindObjectOfType<PauseMenu>()!;
        Tap(Key.Escape);
        Assert.True(pause.IsAskingToQuit);
        Assert.False(_scene.Engine.Application.QuitRequested);
        Tap(Key.PadB);
        Assert.False(pause.IsAskingToQuit);
        // P must do nothing on the home screen; there only Escape, of the two, raises the
        // question.
        Tap(Key.P);
        Assert.False(pause.IsAskingToQuit);
        Assert.Equal(States.Home, game.state);

        Tap(Key.Escape);
        LevelScene.Click(_scene, pause.bYes);
        Assert.True(_scene.Engine.Application.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_settings_panel_opened_from_the_pause_panel_before_the_panel_itself()
    {
        var (_, pause) = Playing();
        Tap(Key.Escape);
        LevelScene.Click(_scene, pause.bSettings);
        var settings = _scene.Engine.FindObjectOfType<global::Plexa.Feedback.SettingManager>()!;
        Assert.True(settings.SceneObject.ActiveSelf);
        // The first Escape closes just the settings and leaves the level paused; the second one
        // resumes it.
        Tap(Key.Escape);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(pause.IsPaused);
        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
    }
}
