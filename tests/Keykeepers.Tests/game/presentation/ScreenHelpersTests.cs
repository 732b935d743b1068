/*
 * Checks the small presentation helpers one at a time: slow motion, random player names, button
 * animations, the camera-facing label and the cursor logger. Each test adds the helper to an
 * otherwise bare SceneFixture, calls it, then steps frames and reads the engine's time, transforms
 * or logs. Where a helper works over several frames, the stepped durations are part of the
 * expectation.
 */
using System.Numerics;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;

public class ScreenHelpersTests
{
    [Fact]
    public void Slow_motion_drops_to_a_twentieth_with_a_matching_step_and_eases_back_within_2_s_then_restores_the_step()
    {
        using var scene = new SceneFixture();
        var time = scene.Engine.Time;
        // A step other than the 0.02 that the next test ends on, so the last check proves the
        // earlier value was remembered rather than a constant written back. The slowed step does
        // not depend on it: 0.001 is 0.05 × 0.02, whereas 0.05 × 0.025 would give 0.00125.
        time.FixedDeltaTime = 0.025f;
        var manager = scene.Add<TimeManager>();
        scene.Step();
        manager.DoSlowMotion();
        Assert.Equal((0.05f, 0.001f), (time.TimeScale, time.FixedDeltaTime));
        // The figures fit a climb of 0.5 per second of stepped time, unaffected by the slowed
        // scale: 0.05 + 0.5 = 0.55 here. After 1.95 s the sum would be 1.025, so the scale has
        // stopped at exactly 1, and only then does the fixed step return.
        scene.StepSeconds(1f);
        Assert.InRange(time.TimeScale, 0.5f, 0.6f);
        Assert.Equal(0.001f, time.FixedDeltaTime);
        scene.StepSeconds(0.95f);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(0.025f, time.FixedDeltaTime);
        Assert.False(manager.IsSlowMotion);
    }

    [Fact]
    public void A_scale_the_manager_did_not_set_is_left_alone_and_its_climb_resumes_when_its_own_comes_back()
    {
        using var scene = new SceneFixture();
        var time = scene.Engine.Time;
        var manager = scene.Add<TimeManager>();
        scene.Step();
        // With no slow motion under way, the manager must neither lift a frozen scale nor pull a
        // faster one down to 1.
        time.TimeScale = 0f;
        scene.StepSeconds(3f);
        Assert.Equal(0f, time.TimeScale);
        time.TimeScale = 1.5f;
        scene.Step();
        Assert.Equal(1.5f, time.TimeScale);

        time.TimeScale = 1f;
        manager.DoSlowMotion();
        // Half a second brings the scale to about 0.3, so the freeze lands in mid-climb, with some
        // 1.4 s of climb left for the 2 s stepped after it.
        scene.StepSeconds(0.5f);
        var before = time.TimeScale;
        time.TimeScale = 0f; // an interstitial freezes the game in the middle of the moment
        scene.StepSeconds(3f);
        Assert.Equal(0f, time.TimeScale);
        // The exact value read before the freeze is put back, since the climb resumes when the
        // manager meets the scale it last set.
        time.TimeScale = before; // and gives the scale back when it closes
        scene.StepSeconds(2f);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }

    [Fact]
    public void Every_nickname_is_drawn_and_the_two_listed_twice_come_about_twice_as_often()
    {
        // The fixed seed makes the draws repeatable, so the tolerances below cannot fail by chance
        // from run to run.
        using var scene = new SceneFixture(seed: 7);
        var tools = scene.Add<FakePlayerTools>();
        Assert.Equal(90, tools._pseudo.Count);
        Assert.Equal(("Poltergeisha", "Merman", "StingrayCharles"), (tools._pseudo[0], tools._pseudo[^1], tools._pseudo[23]));
        const int draws = 90_000;
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < draws; i++)
        {
            var name = tools.GetRandomPseudo();
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // Ninety entries hold 88 different names because Stomper and Smile are each listed twice.
        // With 90,000 draws every entry is due about 1,000, hence a 2% band around 1,000 for the
        // average single name and a ratio near 2 for the doubled ones.
        Assert.Equal(88, counts.Count);
        var single = counts.Where(c => c.Key is not ("Stomper" or "Smile")).Average(c => c.Value);
        Assert.InRange(single, 1000 * 0.98, 1000 * 1.02);
        Assert.InRange(counts["Stomper"] / single, 1.8, 2.2);
        Assert.InRange(counts["Smile"] / single, 1.8, 2.2);
    }

    [Fact]
    public void With_no_avatar_none_is_returned_with_a_warning()
    {
        using var scene = new SceneFixture();
        var tools = scene.Add<FakePlayerTools>();
        Assert.Null(tools.GetRandomAvatar());
        Assert.True(scene.HasLog("[FakePlayerTools] no avatar to draw from"));
    }

    [Fact]
    public void A_second_press_restarts_the_bounce_from_rest_instead_of_stacking()
    {
        using var scene = new SceneFixture();
        var tools = scene.Add<UiTools>();
        var button = scene.Object("b").AddComponent<Button>();
        tools.SetClickAnimation(button);
        // Four frames leave the first bounce unfinished, so the second press lands in the middle
        // of it.
        scene.Step(4);
        tools.SetClickAnimation(button);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Step();
            peak = MathF.Max(peak, button.Transform.LocalScale.X);
        }
        // The upper bound catches a second bounce that took the already enlarged scale as its
        // rest, and the lower one a bounce that never played. The exact return to one shows that
        // no enlargement is left behind.
        Assert.InRange(peak, 1.05f, 1.2001f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        tools.SetActiveAnimation(button);
        scene.StepSeconds(0.25f);
        Assert.Equal(new Vector3(1.2f), button.Transform.LocalScale);
        tools.SetUnactiveAnimation(button);
        scene.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    /// <summary>
    /// The custom camera is followed only when the flag is set and a transform is assigned; either
    /// one missing falls back to the scene's camera.
    /// </summary>
    [Theory]
    [InlineData(true, true, "custom")]
    [InlineData(true, false, "game")]
    [InlineData(false, true, "game")]
    public void The_follower_faces_the_way_its_camera_looks(bool useCustom, bool hasCustom, string follows)
    {
        using var scene = new SceneFixture();
        var game = scene.Object("game").AddComponent<Camera>();
        game.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);
        var custom = scene.Object("custom");
        custom.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var follower = scene.Object("label").AddComponent<CanvasWorldFollower>();
        follower.useCumtomCam = useCustom;
        follower.customCam = hasCustom ? custom.Transform : null;
        scene.Step();
        var expected = follows == "custom" ? custom.Transform : game.Transform;
        Assert.Same(expected, follower.TargetCam);
        // The two cameras are turned about different axes, so matching the forward direction also
        // tells which one was followed.
        Assert.True(Vector3.Distance(expected.Forward, follower.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_cursor_tool_logs_the_pointer_twice_and_moves_nothing()
    {
        using var scene = new SceneFixture();
        var tools = scene.Add<CursorTools>();
        var target = scene.Object("target");
        // The pointer is away from the target's position at the origin, so a move towards it would
        // show in the last check.
        scene.Engine.Input.SetPointer(new Vector2(12f, 34f), false);
        tools.MoveTo(target);
        Assert.Equal(2, scene.Logs.Count(l => l.Message == "POS cursor(12.00, 34.00, 0.00)"));
        Assert.Equal(Vector3.Zero, target.Transform.Position);
    }
}
