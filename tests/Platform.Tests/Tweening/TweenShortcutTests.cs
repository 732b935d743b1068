/*
 * Drives the tween shortcuts for scale, rotation, position and fading through the engine and
 * compares the target's values midway or at the end. The tests share an engine and one transform,
 * built anew for each case because xUnit constructs the class per case. Each test starts a tween,
 * advances time and then reads the target.
 */
using System.Numerics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Tests.Tweening;

public class TweenShortcutTests
{
    sealed class Fader : Component, IFadable
    {
        public float Alpha { get; set; } = 1f;
    }

    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    readonly Transform _t;

    public TweenShortcutTests() => _t = new SceneObject("thing", _engine).Transform;

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1f)]
    [InlineData(10, 0f)]
    public void A_punch_rings_back_to_the_start_scale(int vibrato, float elasticity)
    {
        // Uneven and away from one, so a punch that ended at unit scale would be caught.
        var start = new Vector3(1.5f, 0.5f, 2f);
        _t.LocalScale = start;
        _t.DoPunchScale(new Vector3(0.3f), 0.5f, vibrato, elasticity);

        var furthest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _engine.Frames(1);
            furthest = MathF.Max(furthest, MathF.Abs(_t.LocalScale.X - start.X));
        }

        Assert.Equal(start, _t.LocalScale);
        Assert.True(furthest > 0.1f, $"the punch barely moved ({furthest})");
    }

    [Fact]
    public void A_rotation_takes_the_short_way_through_zero()
    {
        _t.Rotation = Rotations.Euler(0, 350, 0);
        // From 350 to 10 degrees is 20 degrees through zero, so the angle to identity stays within
        // 10. The long way round would pass 180.
        _t.DoRotate(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);

        for (var i = 0; i < 30; i++)
        {
            _engine.Frames(1);
            Assert.True(Rotations.Angle(_t.Rotation, Quaternion.Identity) <= 10.01f, $"frame {i}: {_t.EulerAngles}");
        }
        Assert.True(Rotations.Angle(_t.Rotation, Rotations.Euler(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void A_jump_peaks_at_its_power_once_per_hop_and_lands_on_its_end()
    {
        // Two hops of 0.5 s. At 0.25 s the first is at its peak: X is 4 × 0.25 = 1, and Y is the
        // straight climb of 0.25 plus the power of 2. At 0.5 s the hop is back on that climb, at
        // 0.5.
        _t.DoJump(new Vector3(4, 1, 0), power: 2f, numJumps: 2, duration: 1f).SetEase(Ease.Linear);

        _engine.Seconds(0.25f);
        Assert.Equal(1f, _t.Position.X, 3);
        Assert.Equal(0.25f + 2f, _t.Position.Y, 3);
        _engine.Seconds(0.25f);
        Assert.Equal(0.5f, _t.Position.Y, 3);
        _engine.Seconds(0.5f);
        Assert.Equal(new Vector3(4, 1, 0), _t.Position);
    }

    [Fact]
    public void A_one_axis_move_leaves_the_other_axes_to_whoever_moves_them()
    {
        _t.DoMoveY(3f, 0.5f);
        for (var i = 0; i < 30; i++)
        {
            // Adds 30 × 0.1 = 3 on X while the tween runs. A tween that wrote the whole vector
            // would wipe these steps out.
            _t.Position += new Vector3(0.1f, 0, 0);
            _engine.Frames(1);
        }
        Assert.Equal(new Vector3(3f, 3f, 0f), _t.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_local_move_follows_the_parent()
    {
        var parent = new SceneObject("parent", _engine).Transform;
        parent.Position = new Vector3(10, 0, 0);
        _t.SetParent(parent, worldPositionStays: false);

        _t.DoLocalMove(new Vector3(0, 1, 0), 0.5f);
        _engine.Seconds(0.5f);

        Assert.Equal(new Vector3(10, 1, 0), _t.Position);
    }

    [Fact]
    public void A_fade_reaches_its_alpha_and_completing_by_target_jumps_there()
    {
        var fader = new SceneObject("label", _engine).AddComponent(new Fader());
        fader.DoFade(0.2f, 0.5f);
        _engine.Seconds(0.5f);
        Assert.Equal(0.2f, fader.Alpha);

        // Ten seconds long, so after one frame it is still running and reaching 1 must come from
        // the completing call.
        fader.DoFade(1f, 10f);
        _engine.Frames(1);
        Assert.Equal(1, _engine.Tweens.CompleteTweensOf(fader));
        Assert.Equal(1f, fader.Alpha);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
