/*
 * Runs each scripted scene with two versions of the motion on every object: the engine's Animator
 * and a reference behaviour that reads the Animator's settings and parameters and computes the
 * pose itself. Script commands change units between frames, and after each frame the poses are
 * compared along with two scene-wide logs of feet put down. Since the reference reads through its
 * twin, most commands go to the Animator alone. A separate test covers an animator created after
 * another was destroyed.
 */
using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Animation;

/// <summary>
/// The packed motion is the animator that stepped itself in its own late update: beside each
/// animator sits a behaviour doing that arithmetic, so the engine's own rules (started, enabled,
/// active, destroyed) decide when each one steps. Poses must agree to the bit and feet must come
/// down in the same order across the whole scene, whatever happens to the units.
/// </summary>
public class PackedMotionTests
{
    /// <summary>The arithmetic of an animator stepping itself, run by the engine as a late update.</summary>
    sealed class SelfStepped : Behaviour
    {
        /// <summary>
        /// Assigned only after AddComponent has returned, so Awake must do without it; it has to be
        /// in place before the first late update.
        /// </summary>
        public Animator Twin = null!;
        public List<string> Log = null!;
        /// <summary>
        /// Weights run from 0 at rest to 1 at full motion; phases are the fraction of a cycle done,
        /// from 0 up to but not including 1.
        /// </summary>
        float _walkWeight, _fightWeight, _walkPhase, _fightPhase;
        public AnimatorPose Pose = AnimatorPose.Identity;

        protected override void Awake()
        {
            // The starting phase comes from the object's id, so units do not step in unison: ids 1
            // and 2 start the walk at about 0.618 and 0.236. Both versions sit on the same object
            // and so share the id.
            _walkPhase = Wrap(SceneObject.Id * 0.618034f);
            _fightPhase = Wrap(SceneObject.Id * 0.381966f);
        }

        protected override void LateUpdate()
        {
            var a = Twin;
            // Speed scales the blending as well as the phases, so at 0 the pose is held where it
            // is rather than sinking to rest.
            var dt = Time.DeltaTime * a.Speed;
            _walkWeight = Approach(_walkWeight, a.GetBool(a.WalkParameter) ? 1f : 0f, a.BlendSpeed * dt);
            _fightWeight = Approach(_fightWeight, a.GetBool(a.FightParameter) ? 1f : 0f, a.BlendSpeed * dt);
            var before = _walkPhase;
            _walkPhase = Wrap(_walkPhase + dt * a.WalkCyclesPerSecond);
            _fightPhase = Wrap(_fightPhase + dt * a.FightPunchesPerSecond);
            // Exact comparison works because Approach lands on its target. Phases have already
            // moved on above, so they keep running at rest and a later walk starts from wherever
            // they are.
            if (_walkWeight == 0f && _fightWeight == 0f) Pose = AnimatorPose.Identity;
            else
            {
                var step = MathF.Sin(2f * MathF.PI * _walkPhase);
                // The negative half of the sine is cut off, so a punch never pulls back, and
                // squaring eases it in: phase 1/12 gives 0.5, then 0.25; phase 0.25 gives 1; phase
                // 0.75 gives 0.
                var punch = MathF.Max(0f, MathF.Sin(2f * MathF.PI * _fightPhase));
                punch *= punch;
                // The absolute value makes the body rise twice a cycle, once per foot, while the
                // signed step below sways it to either side.
                var offset = new Vector3(0f, _walkWeight * a.WalkBobHeight * MathF.Abs(step), _fightWeight * a.FightLunge * punch);
                var rotation = Rotations.Euler(_fightWeight * a.FightPitchDegrees * punch, 0f, _walkWeight * a.WalkSwayDegrees * step);
                Pose = new AnimatorPose(offset, rotation, Vector3.One);
            }
            // Feet are heard only above half weight, so blending in or out makes no step in its
            // faint part. The pose is already set by now.
            if (_walkWeight <= 0.5f) return;
            // A phase smaller than before has wrapped, as from 0.98 to 0.02, and puts down the
            // left foot. Passing the middle, as from 0.48 to 0.52, puts down the right.
            if (_walkPhase < before) Log.Add($"{Name}:L");
            else if (before < 0.5f && _walkPhase >= 0.5f) Log.Add($"{Name}:R");
        }

        /// <summary>
        /// Moves by at most maxStep and stops on the target: 0.95 with a step of 0.1 towards 1
        /// gives 1, not 1.05.
        /// </summary>
        static float Approach(float value, float target, float maxStep) =>
            value < target ? MathF.Min(value + maxStep, target) : MathF.Max(value - maxStep, target);

        static float Wrap(float phase) => phase - MathF.Floor(phase);
    }

    sealed class Unit
    {
        public required SceneObject Root;
        public required Animator Packed;
        public required SelfStepped Reference;
    }

    // Scripts: "N" runs N frames (of a varying length); "X:cmd" acts on unit X between frames:
    // walk/stand/fight/calm (parameters), slow/still/pace (speed), off/on (both behaviours
    // disabled / enabled), hide/show (object deactivated / activated), kill (destroyed),
    // new (a unit built, taking the place a destroyed one left). B starts on an inactive object.
    public static TheoryData<string> Scripts => new()
    {
        "A:walk B:walk C:walk 90 A:stand 30 C:stand 40",
        "A:fight C:walk C:fight 60 A:calm 20 C:calm 30",
        "A:walk C:walk 20 A:still 30 A:slow 30 A:pace 30",
        "A:walk C:walk 25 A:kill 1 C:walk 40",
        "A:walk C:walk 13 A:off 20 A:on 20 C:off 1 C:on 30",
        "A:walk C:walk 17 A:hide 10 A:walk 1 A:show 30 C:hide A:hide 1 C:show A:show 20",
        "A:walk C:walk 20 A:kill 1 D:new D:walk C:stand 45",
        "B:show 1 B:walk A:walk 30 B:hide 4 B:show 30",
        "A:walk 11 A:kill C:new C:walk 1 D:new D:walk D:fight 40",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Poses_and_feet_put_down_equal_the_animator_stepping_itself(string script)
    {
        using var engine = Headless.NewEngine();
        var packedLog = new List<string>();
        var referenceLog = new List<string>();
        var units = new Dictionary<string, Unit>();
        // Unit B is built below this inactive object, so neither of its behaviours is active until
        // the script shows it.
        var holder = new SceneObject("holder", engine);
        holder.SetActive(false);

        Unit Make(string name, Transform? parent)
        {
            var root = new SceneObject(name, engine, parent);
            var packed = root.AddComponent<Animator>();
            packed.WalkParameter = "IsWalk";
            packed.FightParameter = "IsFight";
            packed.WalkCyclesPerSecond = 2.4f;
            packed.FootDown += left => packedLog.Add($"{name}:{(left ? "L" : "R")}");
            var reference = root.AddComponent<SelfStepped>();
            reference.Twin = packed;
            reference.Log = referenceLog;
            return new Unit { Root = root, Packed = packed, Reference = reference };
        }

        units["A"] = Make("A", null);
        units["B"] = Make("B", holder.Transform);
        units["C"] = Make("C", null);
        // Counts on across the whole script. The frame length derived from it goes from 0.6 to 1.4
        // times the normal one (frame 0 gives 0.6, frame 3 gives 1.4) and repeats every 11 frames.
        var frame = 0;
        foreach (var token in script.Split(' '))
        {
            if (int.TryParse(token, out var frames))
            {
                for (var i = 0; i < frames; i++, frame++)
                {
                    // Frame lengths vary, so phases cross the foot marks at uneven points.
                    engine.Tick(Headless.Frame * (0.6f + 0.8f * (frame * 7 % 11) / 10f));
                    // A destroyed unit stays in the dictionary, so its last pose goes on being
                    // compared.
                    foreach (var (name, unit) in units)
                        AssertSameBits(unit.Reference.Pose, unit.Packed.Pose, $"{name}, frame {frame}");
                    Assert.Equal(referenceLog, packedLog);
                }
                continue;
            }
            var id = token[..1];
            var command = token[2..];
            // Handled before the lookup because the id may not exist yet. An id already in use is
            // pointed at the new unit, and the old one drops out of the pose comparison only.
            if (command == "new") { units[id] = Make(id, null); continue; }
            var u = units[id];
            switch (command)
            {
                case "walk": u.Packed.SetBool("IsWalk", true); break;
                case "stand": u.Packed.SetBool("IsWalk", false); break;
                case "fight": u.Packed.SetBool("IsFight", true); break;
                case "calm": u.Packed.SetBool("IsFight", false); break;
                case "slow": u.Packed.Speed = 0.5f; break;
                case "still": u.Packed.Speed = 0f; break;
                case "pace": u.Packed.Speed = 1f; break;
                // Enabled belongs to each behaviour, so both must be switched together; hiding and
                // destroying act on the object they share.
                case "off": u.Packed.Enabled = false; u.Reference.Enabled = false; break;
                case "on": u.Packed.Enabled = true; u.Reference.Enabled = true; break;
                // B is hidden through its parent, which tests activity inherited from above; other
                // units switch their own object.
                case "hide": (u.Root == units["B"].Root ? holder : u.Root).SetActive(false); break;
                case "show": (u.Root == units["B"].Root ? holder : u.Root).SetActive(true); break;
                case "kill": engine.Destroy(u.Root); break;
                default: throw new ArgumentException(token);
            }
        }
        // Two empty logs would also be equal, so at least one foot must have come down for the
        // comparison to mean anything.
        Assert.NotEmpty(packedLog);
    }

    [Fact]
    public void An_animator_taking_the_place_of_a_destroyed_one_starts_at_rest_with_its_own_settings()
    {
        using var engine = Headless.NewEngine();
        var first = new SceneObject("first", engine).AddComponent<Animator>();
        first.WalkParameter = "IsWalk";
        first.SetBool("IsWalk", true);
        // Speed and the walking flag are set away from their defaults so that anything carried
        // over to the newcomer would show.
        first.Speed = 3f;
        var keep = new SceneObject("keep", engine).AddComponent<Animator>();
        keep.WalkParameter = "IsWalk";
        keep.SetBool("IsWalk", true);
        engine.Frames(30);
        engine.Destroy(first.SceneObject);
        engine.Frames(1);
        // Read after the destruction, and compared again once the newcomer has run for 60 frames,
        // to show that the two do not share a pose.
        var lastPose = first.Pose;
        Assert.NotEqual(AnimatorPose.Identity, lastPose);
        var next = new SceneObject("next", engine).AddComponent<Animator>();
        var heard = 0;
        next.FootDown += _ => heard++;
        engine.Frames(60);

        Assert.Equal(AnimatorPose.Identity, next.Pose);
        Assert.Equal(1f, next.Speed);
        Assert.False(next.GetBool("IsWalk"));
        Assert.Equal(0, heard);
        // The one gone keeps its last pose; the one that stayed walks on.
        Assert.Equal(lastPose, first.Pose);
        Assert.NotEqual(AnimatorPose.Identity, keep.Pose);
        // Only keep and next are left; the destroyed animator no longer counts.
        Assert.Equal(2, engine.Animators.Count);
    }

    /// <summary>
    /// Compares bit patterns, which is stricter than ==: 0 and -0 differ here. Offset and rotation
    /// are covered, scale is not.
    /// </summary>
    static void AssertSameBits(AnimatorPose expected, AnimatorPose actual, string where)
    {
        float[] e = [expected.Offset.X, expected.Offset.Y, expected.Offset.Z, expected.Rotation.X, expected.Rotation.Y, expected.Rotation.Z, expected.Rotation.W];
        float[] a = [actual.Offset.X, actual.Offset.Y, actual.Offset.Z, actual.Rotation.X, actual.Rotation.Y, actual.Rotation.Z, actual.Rotation.W];
        for (var i = 0; i < e.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(e[i]) == BitConverter.SingleToInt32Bits(a[i]), $"{where}: {actual} against {expected}");
    }
}
