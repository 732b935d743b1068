/*
 * Compares DoMoveChasing, which takes the handle of a running move and gives it a new end, with
 * starting a fresh DoMove at every request. Two transforms get the same requests in the same
 * engine and must agree after each tick. The other tests cover a handle that cannot be reused and
 * a duration that is not valid. The caller has to keep the handle each call returns and pass it to
 * the next.
 */
using System.Numerics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Tests.Tweening;

/// <summary>
/// A move sent on to new ends must move exactly as a fresh move started at every request would,
/// the newest having the last word, and end where that stack ends.
/// </summary>
public class ChaseTests
{
    /// <summary>Where the end is asked for on each frame; NaN: not asked that frame.</summary>
    public static TheoryData<string, Func<int, Vector3>, int> Requests => new()
    {
        { "a still end", _ => new Vector3(2f, 1f, -3f), 20 },
        { "an end walking away", f => new Vector3(0.2f * f, 0f, 1f), 25 },
        { "an end circling", f => new Vector3(MathF.Cos(f * 0.3f), 0.5f, MathF.Sin(f * 0.3f)), 30 },
        { "asked only now and then", f => f % 4 == 1 ? new Vector3(f, 0f, -f) : new Vector3(float.NaN), 24 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_retargeted_move_follows_the_stack_of_fresh_moves_step_for_step_and_lands_where_it_does(string what,
        Func<int, Vector3> endAt, int frames)
    {
        using var engine = Headless.NewEngine();
        var chaser = new SceneObject("chaser", engine).Transform;
        var stacked = new SceneObject("stacked", engine).Transform;
        // The default handle refers to no move, so the first request starts one.
        var chase = default(Tween);
        var lastEnd = Vector3.Zero;
        // The 30 extra frames make no requests and let the moves still under way finish.
        for (var frame = 0; frame < frames + 30; frame++)
        {
            var end = frame < frames ? endAt(frame) : new Vector3(float.NaN);
            if (!float.IsNaN(end.X))
            {
                // The ease is set again on each request, to match the fresh move below, which gets
                // its own.
                chase = chaser.DoMoveChasing(chase, end, 0.25f).SetEase(Ease.OutSine);
                stacked.DoMove(end, 0.25f).SetEase(Ease.OutSine);
                lastEnd = end;
            }
            engine.Tick(Headless.Frame);
            // Exact equality without tolerance: both sides must give the same floats, not merely
            // close ones.
            Assert.True(chaser.Position == stacked.Position, $"{what}, frame {frame}: {chaser.Position} against {stacked.Position}");
        }
        Assert.Equal(lastEnd, chaser.Position);
        Assert.False(chase.IsActive);
        // Counts the stacked moves too, so none of the overlapping ones may outlive its end.
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_dead_handle_or_another_transforms_starts_a_move_of_its_own()
    {
        using var engine = Headless.NewEngine();
        var a = new SceneObject("a", engine).Transform;
        var b = new SceneObject("b", engine).Transform;
        var ofA = a.DoMoveChasing(default, Vector3.One, 0.1f);
        // The handle is live but belongs to a. Retargeting it would send a to (2, 2, 2) and leave
        // b where it was.
        var ofB = b.DoMoveChasing(ofA, new Vector3(2f), 0.1f);

        Assert.NotEqual(ofA, ofB);
        engine.Seconds(0.5f);
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(2f), b.Position);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_retarget_with_a_bad_duration_is_warned_about_and_lands_at_once(float duration)
    {
        using var engine = Headless.NewEngine();
        var t = new SceneObject("chaser", engine).Transform;
        var chase = t.DoMoveChasing(default, Vector3.One, 0.5f);
        // One tick puts the first move under way, so the bad duration meets a running move and not
        // a new one.
        engine.Tick(Headless.Frame);
        // Taken after the valid move, so that the one extra warning can only come from the
        // retarget.
        var warnings = engine.Log.WarningCount;

        chase = t.DoMoveChasing(chase, new Vector3(4f), duration);
        engine.Tick(Headless.Frame);

        Assert.Equal(warnings + 1, engine.Log.WarningCount);
        Assert.Equal(new Vector3(4f), t.Position);
        Assert.False(chase.IsActive);
    }
}
