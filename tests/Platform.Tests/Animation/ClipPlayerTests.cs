/*
 * Checks that a ClipPlayer on a door turns its Hinge child through named half-second clips. The
 * constructor adds an opening and a closing clip, records the name of each clip that starts and
 * runs one frame; the tests then call Play, advance the engine and read the hinge's yaw and the
 * recorded names.
 */
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Animation;

public class ClipPlayerTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    readonly ClipPlayer _player;
    readonly Transform _hinge;
    readonly List<string> _started = new();

    public ClipPlayerTests()
    {
        var door = new SceneObject("door", _engine);
        _hinge = door.AddChild("Hinge").Transform;
        _player = door.AddComponent<ClipPlayer>()
            .AddClip(AnimationClip.HingeY("Door_Open", "Hinge", 0f, 90f, 0.5f))
            .AddClip(AnimationClip.HingeY("Door_Close", "Hinge", 90f, 0f, 0.5f));
        _player.ClipStarted += clip => _started.Add(clip.Name);
        _engine.Frames(1);
    }

    float HingeYaw => _hinge.LocalEulerAngles.Y;

    [Fact]
    public void Two_requests_in_one_frame_play_the_clip_once()
    {
        _player.Play("Door_Open");
        _player.Play("Door_Open");
        _engine.Seconds(0.25f);

        Assert.Equal(new[] { "Door_Open" }, _started);
        // Half way through the clip an even turn from 0 to 90 stands at 45 degrees; the range
        // leaves 15 either side.
        Assert.InRange(HingeYaw, 30f, 60f);
    }

    [Fact]
    public void A_clip_ends_on_its_final_pose_and_another_takes_over_from_its_start()
    {
        _player.Play("Door_Open");
        _engine.Seconds(0.5f);
        Assert.False(_player.IsPlaying);
        Assert.Equal(90f, HingeYaw, 3);

        _player.Play("Door_Close");
        // Asked before another frame runs, so Play must take effect at once.
        Assert.True(_player.IsPlayingClip("Door_Close"));
        _engine.Seconds(0.5f);
        Assert.Equal(0f, HingeYaw, 3);
        Assert.Equal(new[] { "Door_Open", "Door_Close" }, _started);
    }

    [Fact]
    public void An_unknown_clip_is_refused_with_a_warning()
    {
        // Counted beforehand, so the test demands exactly one new warning whatever was logged
        // during set-up.
        var warnings = _engine.Log.WarningCount;
        Assert.False(_player.Play("Door_Slam"));
        Assert.False(_player.IsPlaying);
        Assert.Equal(warnings + 1, _engine.Log.WarningCount);
    }
}
