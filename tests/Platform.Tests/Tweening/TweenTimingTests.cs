/*
 * Pins down when tweens start, loop, stop and call back, by stepping an engine through known
 * amounts of time. The constructor builds one mover, and each test attaches tweens to it, advances
 * frames or seconds, then reads the position, the handle's state and the completion count. Linear
 * easing is set where a midway position has to be worked out by hand. Later tests act on tweens by
 * target through the engine, and check that one tween's end or failure leaves the others running.
 */
using System.Numerics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Tests.Tweening;

public class TweenTimingTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    readonly Transform _t;

    public TweenTimingTests() => _t = new SceneObject("mover", _engine).Transform;

    [Fact]
    public void A_move_lands_on_its_end_at_its_duration_and_completes_once()
    {
        var completions = 0;
        var tween = _t.DoMove(new Vector3(3, -1, 2), 1f).OnComplete(() => completions++);

        // Sixty default frames make up the 1 s duration, so after 59 the move must still be short
        // of its end.
        _engine.Frames(59);
        Assert.NotEqual(new Vector3(3, -1, 2), _t.Position);
        Assert.Equal(0, completions);

        _engine.Frames(1);
        Assert.Equal(new Vector3(3, -1, 2), _t.Position);
        Assert.Equal(1, completions);

        // Runs on past the end to show that the callback does not fire again.
        _engine.Frames(30);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Time_scale_zero_freezes_game_time_tweens_only(bool unscaled, float expectedX)
    {
        _engine.Time.TimeScale = 0f;
        // With game time frozen, only a tween on unscaled time can cover its 0.5 s.
        _t.DoMoveX(1f, 0.5f).SetUpdate(unscaledTime: unscaled);
        _engine.Seconds(1f);
        Assert.Equal(expectedX, _t.Position.X);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Yoyo_loops_come_back_to_the_start(int loops)
    {
        _t.LocalPosition = new Vector3(1, 0, 0);
        var tween = _t.DoLocalMove(new Vector3(1, 2, 0), 0.5f).SetLoops(loops, LoopType.Yoyo);

        _engine.Seconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), _t.LocalPosition);
        _engine.Seconds(0.5f);
        // An endless yoyo has already carried the frame's spare sliver of time into its next cycle.
        Assert.Equal(0f, _t.LocalPosition.Y, 5);
        // Two half-second cycles have passed: a count of 2 is used up, while -1 goes on without
        // end.
        Assert.Equal(loops < 0, tween.IsPlaying);
    }

    [Fact]
    public void Time_past_the_end_of_a_cycle_carries_into_the_next()
    {
        var tween = _t.DoMoveX(1f, 0.25f).SetEase(Ease.Linear).SetLoops(3);

        // 0.3 s is one 0.25 s cycle plus 0.05 s, and 0.05 / 0.25 puts X at 0.2. Dropping the
        // surplus would leave it at 0.
        _engine.Frames(3, 0.1f);
        Assert.Equal(0.2f, _t.Position.X, 4);
        // Now at 0.7 s, short of the 3 × 0.25 = 0.75 s total. The next frame reaches 0.8 s and
        // ends the tween.
        _engine.Frames(4, 0.1f);
        Assert.True(tween.IsActive);
        _engine.Frames(1, 0.1f);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, _t.Position.X);
    }

    /// <summary>
    /// X starts at 1. Restart ends on the target 2; yoyo ends there after an odd count and back at
    /// 1 after an even one. Incremental adds the cycle's distance each time: 1 + 3 × 1 = 4, or,
    /// when 2 is taken as an offset, 1 + 3 × 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, false, 2f)]
    [InlineData(LoopType.Yoyo, 3, false, 2f)]
    [InlineData(LoopType.Yoyo, 2, false, 1f)]
    [InlineData(LoopType.Incremental, 3, false, 4f)]
    [InlineData(LoopType.Incremental, 3, true, 7f)]
    public void Finite_loops_end_where_their_kind_says(LoopType type, int loops, bool relative, float expectedX)
    {
        _t.Position = new Vector3(1, 0, 0);
        _t.DoMoveX(2f, 0.2f).SetLoops(loops, type).SetRelative(relative);
        _engine.Seconds(1f);
        Assert.Equal(expectedX, _t.Position.X, 4);
    }

    [Fact]
    public void Rewind_goes_back_to_the_start_and_runs_the_delay_again()
    {
        var tween = _t.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Half a second goes to the delay, and the other half covers half of the linear move.
        _engine.Seconds(1f);
        Assert.Equal(0.5f, _t.Position.X, 3);

        tween.Rewind();
        Assert.Equal(0f, _t.Position.X);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        // Rewinding also pauses, so time passing here must neither move the target nor use up the
        // delay.
        _engine.Seconds(0.5f);
        Assert.Equal(0f, _t.Position.X);

        tween.Play();
        // This half second is spent on the delay again, so X is still 0 and motion shows in the
        // next half.
        _engine.Seconds(0.5f);
        Assert.Equal(0f, _t.Position.X, 4);
        _engine.Seconds(0.5f);
        Assert.Equal(0.5f, _t.Position.X, 3);
    }

    /// <summary>
    /// Out-quad at half time is 1 - 0.5 × 0.5 = 0.75, where a plain kill leaves X. Completing first
    /// puts it on 1 and fires the callback.
    /// </summary>
    [Theory]
    [InlineData(false, 0.75f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_stands_unless_asked_to_complete(bool complete, float expectedX, int expectedCompletions)
    {
        var completions = 0;
        var tween = _t.DoMoveX(1f, 1f).SetEase(Ease.OutQuad).OnComplete(() => completions++);
        _engine.Seconds(0.5f);

        tween.Kill(complete);
        _engine.Seconds(1f);

        Assert.Equal(expectedX, _t.Position.X, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_dead_handle_ignores_calls_even_after_its_internals_are_reused()
    {
        var old = _t.DoMoveX(1f, 1f);
        old.Kill();
        _engine.Frames(1);
        var other = new SceneObject("other", _engine).Transform;
        var fresh = other.DoMoveX(1f, 1f).SetEase(Ease.Linear);

        old.Complete();
        // Had these calls reached the new tween, it would have been completed, looped or rewound,
        // and X could not be 0.5 at half time.
        old.SetLoops(-1).Rewind();
        _engine.Seconds(0.5f);

        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, other.Position.X, 3);
        Assert.False(old.IsActive);
    }

    [Fact]
    public void Killing_by_target_ends_only_that_targets_tweens()
    {
        var other = new SceneObject("other", _engine).Transform;
        _t.DoMoveX(1f, 1f);
        _t.DoScale(2f, 1f);
        var kept = other.DoMoveX(1f, 1f);

        // The return value counts the tweens ended: the move and the scale, but not the one on the
        // other transform.
        Assert.Equal(2, _engine.Tweens.KillTweensOf(_t));
        _engine.Seconds(1f);

        // No frame ran before the kill, so the start values are untouched.
        Assert.Equal(Vector3.Zero, _t.Position);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Assert.Equal(1f, other.Position.X);
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_silently()
    {
        var completions = 0;
        var tween = _t.DoMoveX(1f, 1f).OnComplete(() => completions++);
        _engine.Seconds(0.25f);

        // The object goes a quarter of the way in. The tween must end without calling back and
        // without an exception from writing to the lost target.
        _engine.Destroy(_t.SceneObject);
        _engine.Seconds(1f);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, _engine.Tweens.ActiveCount);
        Assert.Equal(0, _engine.ExceptionCount);
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_and_the_others_go_on()
    {
        var broken = _engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        _t.DoMoveX(1f, 1f);

        _engine.Seconds(1f);

        Assert.False(broken.IsActive);
        // One exception over a whole second of frames shows the tween was dropped at its first
        // throw. Left running, it would throw again on later frames.
        Assert.Equal(1, _engine.ExceptionCount);
        Assert.Equal(1f, _t.Position.X);
    }

    [Fact]
    public void The_newest_tween_on_a_value_has_the_last_word()
    {
        _t.DoScale(9f, 1f).Kill();
        _t.DoMoveX(5f, 1f);
        // Both moves write the same X over the same second, so the result hangs on the later one
        // being applied last. The killed scale tween and the short one come and go around them and
        // must not upset that order.
        _t.DoMoveX(-5f, 1f);
        _engine.Frames(1);
        _t.DoScale(2f, 0.1f);

        _engine.Seconds(1f);

        Assert.Equal(-5f, _t.Position.X);
    }

    [Fact]
    public void Rewinding_a_target_before_a_new_punch_keeps_the_rest_scale()
    {
        _t.DoPunchScale(new Vector3(0.2f), 0.3f, 5, 1f);
        _engine.Seconds(0.05f);
        Assert.NotEqual(Vector3.One, _t.LocalScale);

        // Puts the scale back to one before the second punch takes its start value. Without this
        // the punch would return to the displaced scale it found.
        _engine.Tweens.RewindTweensOf(_t);
        _t.DoPunchScale(new Vector3(0.2f), 0.3f, 5, 1f);
        _engine.Seconds(0.5f);

        Assert.Equal(Vector3.One, _t.LocalScale);
    }

    [Fact]
    public void Completing_by_target_leaves_alone_a_tween_its_callback_starts()
    {
        Tween? next = null;
        // The callback starts a second move while the engine is still completing this target's
        // tweens. That move must not be swept up in the same call: the count stays 1, X stays 1
        // and the new tween is left playing.
        _t.DoMoveX(1f, 1f).OnComplete(() => next = _t.DoMoveX(2f, 1f));

        Assert.Equal(1, _engine.Tweens.CompleteTweensOf(_t));

        Assert.Equal(1f, _t.Position.X);
        Assert.True(next is { IsPlaying: true });
    }
}
