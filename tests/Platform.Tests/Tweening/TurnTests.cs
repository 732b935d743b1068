/*
 * Runs rotation turns on a headless engine and checks them frame by frame. The first two tests ask
 * for tweens through the transform and check that a new ask takes over the running tween and its
 * handle. The other two use the slots of engine.Tweens.Turns: Add hands out a slot for a
 * transform, Turn aims it, Remove gives it back. Turns advance only when the engine ticks, so each
 * check on progress follows a Tick or Seconds call.
 */
using System.Numerics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Tests.Tweening;

/// <summary>A turn asked for again replaces the running one instead of stacking a tween per request.</summary>
public class TurnTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turn_asked_for_every_frame_keeps_one_tween_and_turns_as_a_fresh_one_would(bool local)
    {
        using var engine = Headless.NewEngine();
        var unit = new SceneObject("unit", engine).Transform;
        var twin = new SceneObject("twin", engine).Transform;
        var end = Rotations.Euler(0f, 90f, 0f);
        for (var frame = 0; frame < 30; frame++)
        {
            // No kill comes before this ask, so replacing the running turn is left to the tween
            // code itself.
            Turn(unit, end, local);
            // The twin's running turn is killed by hand before each new one: what replacing promises.
            twin.Engine.Tweens.KillTweensOf(twin);
            Turn(twin, end, local);
            engine.Tick(Headless.Frame);
            // One tween per transform. If asks stacked, the unit alone would hold six by frame 5
            // and the count would be 7.
            Assert.Equal(2, engine.Tweens.ActiveCount);
            // The dot of two unit quaternions is 1 when they match; 0.99999 lets them differ by
            // about half a degree.
            Assert.True(Quaternion.Dot(unit.Rotation, twin.Rotation) > 0.99999f, $"frame {frame}: {unit.Rotation} against {twin.Rotation}");
        }
        // One second outlasts the 0.5 second turn asked for in the last frame, so both tweens must
        // end and leave the count.
        engine.Seconds(1f);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        Assert.True(Quaternion.Dot(unit.Rotation, end) > 0.99999f);
    }

    [Fact]
    public void The_old_handle_drives_the_new_turn_and_its_callback_is_dropped()
    {
        using var engine = Headless.NewEngine();
        var unit = new SceneObject("unit", engine).Transform;
        var completed = 0;
        // The callback belongs to this first turn only; the second ask sets none, so a count above
        // zero means the old one survived.
        var first = unit.DoRotateQuaternion(Rotations.Euler(0f, 90f, 0f), 0.5f).OnComplete(() => completed++);
        engine.Tick(Headless.Frame);
        var second = unit.DoRotateQuaternion(Rotations.Euler(0f, -90f, 0f), 0.5f);
        Assert.Equal(first, second);

        // Killing through the older handle must stop the newer turn, since both handles compare
        // equal.
        first.Kill();
        // Long enough for a turn that survived the kill to reach its end and show up in the checks
        // below.
        engine.Seconds(1f);

        Assert.Equal(0, completed);
        Assert.False(second.IsActive);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        // Killed a frame into the second turn: well short of either end.
        Assert.True(MathF.Abs(Rotations.ToEuler(unit.Rotation).Y) < 10f || MathF.Abs(Rotations.ToEuler(unit.Rotation).Y - 360f) < 10f);
    }

    /// <summary>
    /// Only OnceThenLetRun and EveryOtherFrame change which frames ask. The other values ask on
    /// every frame, and all but EveryFrame change the scene instead: a rotated parent, a time scale
    /// of zero, or a destroy at frame 10.
    /// </summary>
    public enum Asking { EveryFrame, OnceThenLetRun, EveryOtherFrame, UnderATurnedParent, StandingStill, DestroyedMidTurn }

    /// <summary>
    /// A packed turn is the tween turn without a tween: the same rotations to the bit, frame by
    /// frame, whether it is asked again every frame, left to run out, asked at a standstill of game
    /// time, or its transform sits under a turned parent; a destroyed transform's turn just stops.
    /// </summary>
    [Theory]
    [InlineData(Asking.EveryFrame)]
    [InlineData(Asking.OnceThenLetRun)]
    [InlineData(Asking.EveryOtherFrame)]
    [InlineData(Asking.UnderATurnedParent)]
    [InlineData(Asking.StandingStill)]
    [InlineData(Asking.DestroyedMidTurn)]
    public void A_packed_turn_turns_exactly_as_the_tween_turn(Asking asking)
    {
        using var engine = Headless.NewEngine();
        var parent = new SceneObject("parent", engine).Transform;
        // Both children share this parent, so their world and local rotations differ and each is
        // compared below.
        if (asking == Asking.UnderATurnedParent) parent.Rotation = Rotations.Euler(10f, 40f, 0f);
        var packed = new SceneObject("packed", engine, parent).Transform;
        var tweened = new SceneObject("tweened", engine, parent).Transform;
        var slot = engine.Tweens.Turns.Add(packed);
        if (asking == Asking.StandingStill) engine.Time.TimeScale = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            var ask = asking switch
            {
                Asking.OnceThenLetRun => frame == 0,
                Asking.EveryOtherFrame => frame % 2 == 0,
                _ => true,
            };
            // The target moves 3 degrees a frame, from 20 at frame 0 to 197 at frame 59, so
            // repeated asks chase a moving end.
            var end = Rotations.Euler(0f, 20f + frame * 3f, 0f);
            if (ask)
            {
                engine.Tweens.Turns.Turn(slot, end, 0.5f);
                tweened.DoRotateQuaternion(end, 0.5f);
            }
            // The destroy falls between the ask and the tick, so both turns are running when their
            // objects go. Later frames still ask and compare, so asking on a destroyed transform
            // must not throw.
            if (asking == Asking.DestroyedMidTurn && frame == 10)
            {
                engine.Destroy(packed.SceneObject);
                engine.Destroy(tweened.SceneObject);
            }
            engine.Tick(Headless.Frame);
            // Exact equality with no tolerance: the packed turn has to do the same arithmetic as
            // the tween.
            Assert.Equal(tweened.Rotation, packed.Rotation);
            Assert.Equal(tweened.LocalRotation, packed.LocalRotation);
        }
        // A repeated ask leaves a turn at most two frames old at the end, and at zero time scale
        // it never advances. Only the single ask has run out, and the destroyed one has stopped.
        Assert.Equal(asking != Asking.OnceThenLetRun && asking != Asking.DestroyedMidTurn, engine.Tweens.Turns.IsTurning(slot));
        engine.Tweens.Turns.Remove(slot);
        Assert.Equal(0, engine.Tweens.Turns.Count);
    }

    [Fact]
    public void A_slot_given_back_mid_turn_and_handed_out_again_starts_still_and_turns_only_its_new_transform()
    {
        using var engine = Headless.NewEngine();
        var gone = new SceneObject("gone", engine).Transform;
        var next = new SceneObject("next", engine).Transform;
        var slot = engine.Tweens.Turns.Add(gone);
        engine.Tweens.Turns.Turn(slot, Rotations.Euler(0f, 90f, 0f), 0.5f);
        engine.Tick(Headless.Frame);
        // Taken one frame into the turn, as the rotation the first transform must keep once its
        // slot is gone.
        var left = gone.Rotation;
        engine.Tweens.Turns.Remove(slot);

        // The same slot value comes back, so any end or progress left from the first turn would
        // now act on the new transform.
        var again = engine.Tweens.Turns.Add(next);
        engine.Seconds(1f);

        Assert.Equal(slot, again);
        Assert.False(engine.Tweens.Turns.IsTurning(again));
        Assert.Equal(Quaternion.Identity, next.Rotation);
        Assert.Equal(left, gone.Rotation);
        // A removed slot takes no more asks.
        engine.Tweens.Turns.Remove(again);
        engine.Tweens.Turns.Turn(again, Rotations.Euler(0f, 45f, 0f), 0.5f);
        engine.Seconds(1f);
        Assert.Equal(Quaternion.Identity, next.Rotation);
    }

    /// <summary>
    /// The transforms passed here have no parent, so the local and world forms aim at the same
    /// rotation and can share one expected end.
    /// </summary>
    static void Turn(Transform t, Quaternion end, bool local)
    {
        if (local) t.DoLocalRotateQuaternion(end, 0.5f);
        else t.DoRotateQuaternion(end, 0.5f);
    }
}
