/*
 * Checks what VelBehaviour gives the components built on it: delayed and repeating callbacks,
 * screen scale, debug logs, the destroy hook, the on-screen keyboard and access to the scene's
 * managers. A nested Probe component counts its callbacks, and the tests move time forward by
 * stepping the scene, so nothing fires between steps. The last test runs two scenes side by side
 * to show that managers belong to an engine and not to the process.
 */
using Keykeepers.Game.Core;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Logging;

namespace Keykeepers.Keykeepers.Tests.Game.Core;

public class VelBehaviourTests
{
    sealed class Probe : VelBehaviour
    {
        public int Calls;
        public int DestroyedDuringPlay;
        public bool CallFromUpdate;
        /// <summary>
        /// Starts at -1 so that a 0 proves Update ran and made its request.
        /// </summary>
        public int CallsRightAfterInvoke = -1;
        public int UpdateFrame;

        public void Hit() => Calls++;

        protected override void Update()
        {
            if (!CallFromUpdate) return;
            // Cleared before the request, so that later frames do not ask again and one call is
            // the expected total.
            CallFromUpdate = false;
            UpdateFrame = Engine.Time.FrameCount;
            InvokeCallback(0f, Hit);
            CallsRightAfterInvoke = Calls;
        }

        protected override void OnDestroyNotQuitting() => DestroyedDuringPlay++;
    }

    [Fact]
    public void A_zero_delay_callback_asked_for_in_Update_runs_on_a_later_frame_not_inline()
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        probe.CallFromUpdate = true;

        // This frame runs Update, which makes the request. The callback must still be waiting when
        // the frame ends, and the next step runs it.
        scene.Step();

        Assert.Equal(0, probe.CallsRightAfterInvoke);
        Assert.Equal(0, probe.Calls);
        scene.Step();
        Assert.Equal(1, probe.Calls);
        scene.Step(5);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void A_zero_delay_callback_asked_for_between_frames_waits_for_the_next_frame()
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();

        // Asked for outside any frame, the callback must still not run inline, even with no delay.
        probe.InvokeCallback(0f, probe.Hit);

        Assert.Equal(0, probe.Calls);
        scene.Step();
        Assert.Equal(1, probe.Calls);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void At_time_scale_zero_only_real_time_callbacks_fire(bool unscaleTIme, int expectedCalls)
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        // Set before the first step, so game time stays at exactly 0 and a callback on game time
        // does not come due. Real time reaches 0.4 s, short of the 0.5 s delay, and then 0.6 s,
        // past it.
        scene.Engine.Time.TimeScale = 0f;

        probe.InvokeCallback(0.5f, probe.Hit, unscaleTIme);
        scene.StepSeconds(0.4f);
        Assert.Equal(0, probe.Calls);
        scene.StepSeconds(0.2f);

        Assert.Equal(expectedCalls, probe.Calls);
        // The small margin allows for rounding when frame times are summed.
        Assert.True(scene.Engine.Time.UnscaledNow >= 0.6f - 1e-3f);
        Assert.Equal(0f, scene.Engine.Time.Now);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeating_callback_fires_after_the_delay_then_every_period(bool unscaleTIme)
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();

        // Calls fall due at 0.5, 0.75, 1.0, 1.25 and 1.5 s. The checks come at 0.45 s (none), 0.55
        // s (one) and 1.65 s (five), away from the due times so that frame rounding cannot change
        // the count.
        probe.InvokeCallbackRepeating(0.5f, 0.25f, probe.Hit, unscaleTIme);
        scene.StepSeconds(0.45f);
        Assert.Equal(0, probe.Calls);
        scene.StepSeconds(0.1f);
        Assert.Equal(1, probe.Calls);
        scene.StepSeconds(1.1f);
        Assert.Equal(5, probe.Calls);
    }

    [Fact]
    public void A_destroyed_component_never_calls_back()
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        probe.InvokeCallback(0.5f, probe.Hit);
        probe.InvokeCallbackRepeating(0.1f, 0.1f, probe.Hit);

        // One frame passes first, so both callbacks are already pending when the object is
        // destroyed. The two seconds that follow outlast both delays.
        scene.Step();
        probe.Destroy(probe.SceneObject);
        scene.StepSeconds(2f);

        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void A_hidden_component_drops_its_callback_and_showing_it_again_does_not_revive_it()
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        probe.InvokeCallback(0.5f, probe.Hit);

        scene.Step();
        // Hiding cancels the pending callback for good. The object is shown again well before two
        // more seconds pass, so a callback that was only suspended would be seen.
        probe.Hide();
        scene.Step();
        probe.Display();
        scene.StepSeconds(2f);

        Assert.True(probe.SceneObject.ActiveSelf);
        Assert.Equal(0, probe.Calls);
    }

    /// <summary>
    /// The reference is 1248 by 2688, and the two axes are scaled independently: 1080 by 1920 gives
    /// about 0.865 in width and 0.714 in height.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 1f, 1f)]
    [InlineData(624, 1344, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 1080f / 1248f, 1920f / 2688f)]
    public void Screen_scale_is_measured_against_the_portrait_reference(int width, int height, float w, float h)
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        scene.Engine.Screen.Width = width;
        scene.Engine.Screen.Height = height;

        Assert.Equal(w, probe.ScreenScaleW(), 5);
        Assert.Equal(h, probe.ScreenScaleH(), 5);
    }

    /// <summary>
    /// A store build drops all three calls, errors included.
    /// </summary>
    [Theory]
    [InlineData(BuildKind.Store, 0)]
    [InlineData(BuildKind.Development, 3)]
    [InlineData(BuildKind.Editor, 3)]
    public void Debug_logs_speak_only_in_test_builds(BuildKind kind, int expectedLines)
    {
        using var scene = new SceneFixture(kind);
        var context = scene.Object("ctx");
        var probe = scene.Add<Probe>();

        probe.DebugLog("info");
        probe.DebugLogWarning("warn", context);
        probe.DebugLogError("error");

        Assert.Equal(expectedLines, scene.Logs.Count);
        Assert.Equal(kind != BuildKind.Store, probe.IsTestBuild());
        // The name of the context object is added to the message in brackets.
        if (expectedLines > 0) Assert.Contains((LogLevel.Warning, "warn (ctx)"), scene.Logs);
    }

    [Fact]
    public void The_not_quitting_hook_runs_for_a_removal_during_play_only()
    {
        using var scene = new SceneFixture();
        var removed = scene.Add<Probe>();
        var kept = scene.Add<Probe>();
        scene.Step();

        removed.Destroy(removed.SceneObject);
        // Destroy takes effect during the next step, so the hook has not run yet.
        Assert.Equal(0, removed.DestroyedDuringPlay);
        scene.Step();
        Assert.Equal(1, removed.DestroyedDuringPlay);

        scene.Engine.Quit();
        // Quitting destroys the component as well, but its hook must stay silent, so code placed
        // there does not run during shutdown.
        Assert.True(kept.IsDestroyed);
        Assert.Equal(0, kept.DestroyedDuringPlay);
    }

    [Theory]
    [InlineData(KeyboardStatus.Done, "Bob")]
    [InlineData(KeyboardStatus.Canceled, null)]
    [InlineData(KeyboardStatus.LostFocus, null)]
    public void The_keyboard_calls_back_with_the_text_only_when_confirmed(KeyboardStatus close, string? expected)
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        string? received = null;
        var calls = 0;

        // The limit of three characters cuts "Bobby" to "Bob", which is the text the confirmed
        // case expects.
        probe.OpenKeyboard(t => { received = t; calls++; }, "B", characterLimit: 3);
        var keyboard = scene.Engine.Keyboard.Current!;
        scene.Step(3);
        keyboard.SetText("Bobby");
        // Typing alone does not call back; the keyboard has to be closed by confirming.
        Assert.Equal(0, calls);
        switch (close)
        {
            case KeyboardStatus.Done: keyboard.Confirm(); break;
            case KeyboardStatus.Canceled: keyboard.Cancel(); break;
            default: keyboard.LoseFocus(); break;
        }
        // The outcome is checked after a few frames, which give the component time to notice that
        // the keyboard has closed.
        scene.Step(3);

        Assert.Equal(expected, received);
        Assert.Equal(expected == null ? 0 : 1, calls);
    }

    [Fact]
    public void Without_an_on_screen_keyboard_nothing_is_called()
    {
        using var scene = new SceneFixture();
        var probe = scene.Add<Probe>();
        scene.Engine.Keyboard.Supported = false;
        var calls = 0;

        // With no keyboard supported, the request is dropped quietly: no callback and no
        // exception.
        probe.OpenKeyboard(_ => calls++);
        scene.Step(3);

        Assert.Equal(0, calls);
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void Two_scenes_in_one_process_each_keep_their_own_registry_and_a_disposed_one_leaves_nothing()
    {
        using var first = new SceneFixture();
        using var second = new SceneFixture();
        var firstGame = LevelScene.Start(first);
        var secondGame = LevelScene.Start(second);

        Assert.False(secondGame.IsDestroyed);
        Assert.Same(firstGame, firstGame.GAME);
        Assert.Same(secondGame, secondGame.GAME);
        Assert.NotSame(firstGame.DATAMANAGER, secondGame.DATAMANAGER);
        Assert.NotSame(firstGame.VELMANAGER, secondGame.VELMANAGER);
        Assert.Same(global::Plexa.Core.VelManager.InstanceIn(second.Engine), secondGame.VELMANAGER);

        // The old engine is kept in a variable because Restart gives the fixture a new one. The
        // old one must end with no services and no Game, while the second scene keeps its own.
        var disposed = first.Engine;
        first.Restart();
        Assert.Equal(0, disposed.Services.Count);
        Assert.Null(global::Keykeepers.Game.Flow.Game.InstanceIn(disposed));
        Assert.Same(secondGame, global::Keykeepers.Game.Flow.Game.InstanceIn(second.Engine));
    }
}
