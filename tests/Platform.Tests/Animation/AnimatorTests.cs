using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Animation;

public class AnimatorTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    readonly Animator _animator;

    public AnimatorTests()
    {
        _animator = new SceneObject("creature", _engine).AddComponent<Animator>();
        _animator.WalkParameter = "IsWalk";
        _animator.FightParameter = "IsFight";
    }

    (float maxUp, float maxForward, float minForward, float maxTilt) Watch(float seconds)
    {
        float up = 0, forward = 0, back = float.MaxValue, tilt = 0;
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            _engine.Frames(1);
            var pose = _animator.Pose;
            up = MathF.Max(up, pose.Offset.Y);
            forward = MathF.Max(forward, pose.Offset.Z);
            back = MathF.Min(back, pose.Offset.Z);
            tilt = MathF.Max(tilt, Rotations.Angle(pose.Rotation, Quaternion.Identity));
        }
        return (up, forward, back, tilt);
    }

    [Fact]
    public void Walking_bobs_and_sways_and_stopping_settles_back_to_rest()
    {
        _animator.SetBool("IsWalk", true);
        var walk = Watch(1f);
        Assert.True(_animator.GetBool("IsWalk"));
        Assert.InRange(walk.maxUp, 0.05f, _animator.WalkBobHeight);
        Assert.InRange(walk.maxTilt, 3f, _animator.WalkSwayDegrees + 0.01f);
        Assert.Equal(0f, walk.maxForward);

        _animator.SetBool("IsWalk", false);
        _engine.Seconds(0.5f);
        Assert.Equal(AnimatorPose.Identity, _animator.Pose);
    }

    [Fact]
    public void Fighting_lunges_forward_never_back()
    {
        _animator.SetBool("IsFight", true);
        var fight = Watch(1f);
        Assert.InRange(fight.maxForward, 0.1f, _animator.FightLunge);
        Assert.True(fight.minForward >= 0f);
        Assert.Equal(0f, fight.maxUp);
    }

    [Fact]
    public void A_walk_puts_the_feet_down_in_turn_twice_a_cycle_and_a_stand_puts_none()
    {
        var feet = new List<bool>();
        _animator.FootDown += left => feet.Add(left);
        _engine.Seconds(1f);
        Assert.Empty(feet);

        _animator.SetBool("IsWalk", true);
        _engine.Seconds(2f);
        Assert.InRange(feet.Count, 7, 8);
        for (var i = 1; i < feet.Count; i++) Assert.NotEqual(feet[i - 1], feet[i]);
    }
}
