/*
 * Tests the animator's walk and fight motions from outside: bool parameters are set, the headless
 * engine runs frames, and the resulting pose, foot events or draw matrices are checked. The
 * constructor names the two parameters that drive the motions, and a shared helper reduces a
 * stretch of frames to the extremes of the pose. One scripted test also renames those parameters
 * while they are in use, against a plain dictionary as the model.
 */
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
        // Three extremes start at zero, so a result of exactly 0 means the pose never rose above
        // it. The backward one starts at the largest float so that the first frame replaces it.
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
        // The motion blends out over several frames, and after half a second the pose must equal
        // Identity exactly, not just come near it.
        _engine.Seconds(0.5f);
        Assert.Equal(AnimatorPose.Identity, _animator.Pose);
    }

    [Fact]
    public void Fighting_lunges_forward_never_back()
    {
        _animator.SetBool("IsFight", true);
        var fight = Watch(1f);
        Assert.InRange(fight.maxForward, 0.1f, _animator.FightLunge);
        // The smallest forward offset shows that the body does not swing behind its rest position
        // between punches.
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
        // Seven or eight feet in two seconds, at two feet a cycle, means close to two cycles a
        // second at the default rate.
        Assert.InRange(feet.Count, 7, 8);
        for (var i = 1; i < feet.Count; i++) Assert.NotEqual(feet[i - 1], feet[i]);
    }

    [Fact]
    public void A_body_below_a_turned_animator_is_drawn_lunging_along_the_animators_forward_while_its_transform_stays()
    {
        var root = _animator.SceneObject;
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        root.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var body = new SceneObject("body", _engine, root.Transform).AddComponent<Rendering.MeshRenderer>();
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // A renderer outside the animator's hierarchy, kept as a control: the pose must not reach
        // it.
        var loose = new SceneObject("crate", _engine).AddComponent<Rendering.MeshRenderer>();
        var rest = body.Transform.Position;
        // Before any motion, what is drawn and where the transform stands are the same.
        Assert.Equal(body.Transform.LocalToWorld, body.DrawMatrix);

        _animator.SetBool("IsFight", true);
        var furthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            _engine.Frames(1);
            var drawn = body.DrawMatrix.Translation;
            // The pose applies in the animator's own space, after the body's local position and
            // before the root's world matrix. With a forward offset of 0.2 and no pitch, (0, 1, 0)
            // becomes (0, 1, 0.2), and the turned root at x = 5 brings that to about (5.2, 1, 0).
            var expected = Vector3.Transform(body.Transform.LocalPosition, _animator.Pose.ToMatrix() * root.Transform.LocalToWorld);
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"drawn at {drawn}, posed at {expected}");
            furthest = MathF.Max(furthest, drawn.X - rest.X);
            Assert.Equal(rest.Z, drawn.Z, 4);
            // Only the drawn matrix may move; code that reads the transform still finds the body
            // at rest.
            Assert.Equal(rest, body.Transform.Position);
        }

        // Turned a quarter to the right, the animator's forward is world +X: the lunge and the pitch
        // (the body stands a unit above the pivot) both carry it that way, never along world Z.
        Assert.InRange(furthest, _animator.FightLunge * 0.5f, 1f);
        Assert.Equal(loose.Transform.LocalToWorld, loose.DrawMatrix);
    }

    // Scripts of parameter changes: "name=1"/"name=0" sets a bool, "walk:name"/"fight:name" renames
    // a motion's parameter. Whatever shortcut the animator takes, every name must read as last set.
    public static TheoryData<string> ParameterScripts => new()
    {
        "IsWalk=1 IsWalk=1 IsWalk=0 IsWalk=0 IsWalk=1",
        "IsWalk=0 walk:Run Run=1 walk:IsWalk",
        "IsWalk=1 walk:Run IsWalk=0 walk:IsWalk IsWalk=0",
        "walk:Both fight:Both Both=1 Both=1 Both=0 fight:IsFight",
        "IsFight=1 IsFight=1 fight:IsWalk IsWalk=1 IsWalk=0 fight:IsFight",
        "Run=1 walk:Run Run=1 Run=0 walk:Other Run=1 walk:Run",
    };

    [Theory]
    [MemberData(nameof(ParameterScripts))]
    public void Every_parameter_reads_as_last_set_and_the_motions_follow_their_named_ones(string script)
    {
        // Holds the last value set for each name. A name never set is missing and reads as false,
        // which GetBool must match.
        var model = new Dictionary<string, bool>();
        foreach (var step in script.Split(' '))
        {
            if (step.StartsWith("walk:", StringComparison.Ordinal)) _animator.WalkParameter = step[5..];
            else if (step.StartsWith("fight:", StringComparison.Ordinal)) _animator.FightParameter = step[6..];
            else
            {
                // "IsWalk=1" splits into the name "IsWalk", without its last two characters, and
                // the value from the final one.
                var name = step[..^2];
                var value = step[^1] == '1';
                _animator.SetBool(name, value);
                model[name] = value;
            }
            // Names are compared after each step, including those not touched, so a stale value or
            // one leaked through a rename shows at the step that caused it.
            foreach (var name in new[] { "IsWalk", "IsFight", "Run", "Both", "Other" })
                Assert.Equal(model.GetValueOrDefault(name), _animator.GetBool(name));
        }
        // What counts is the name each motion ends up with. After "IsWalk=0 walk:Run Run=1
        // walk:IsWalk" the walk must stay still, although Run is true. No frame runs during the
        // script, so the watch starts from rest.
        var walking = model.GetValueOrDefault(_animator.WalkParameter);
        var fighting = model.GetValueOrDefault(_animator.FightParameter);
        var seen = Watch(1f);
        Assert.Equal(walking, seen.maxUp > 0f);
        Assert.Equal(fighting, seen.maxForward > 0f);
    }
}
