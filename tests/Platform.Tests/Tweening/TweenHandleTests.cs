/*
 * Forces a pooled core to be reused and then calls methods on the handle that held it before. The
 * stale call must reach neither the new tween's motion nor its callback, so the test follows the
 * new tween to its end and checks position, completion count and liveness. A default handle, which
 * never had a tween, is held to the same rule.
 */
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Tests.Tweening;

/// <summary>
/// Handles are values over pooled cores: a handle kept past its tween's end must stay dead even
/// once its core runs someone else's tween.
/// </summary>
public class TweenHandleTests
{
    public static TheoryData<string> StaleCalls => new() { "Kill", "Complete", "Rewind", "Restart", "Pause", "SetLoops", "SetDelay", "OnComplete", "SetEase" };

    [Theory]
    [MemberData(nameof(StaleCalls))]
    public void A_handle_of_an_ended_tween_leaves_the_tween_that_reuses_its_core_alone(string call)
    {
        using var engine = Headless.NewEngine();
        var first = new SceneObject("first", engine).Transform;
        var second = new SceneObject("second", engine).Transform;
        var stale = first.DoMoveX(1f, 0.5f);
        var core = stale.Core;
        // One second outlasts the 0.5 s move, so its core is free again before the next tween is
        // made.
        engine.Seconds(1f);
        var completions = 0;
        var fresh = second.DoMoveX(4f, 1f).OnComplete(() => completions++);
        // Guards the premise: with a different core, the stale call could not touch the new tween
        // and the test would prove nothing.
        Assert.Same(core, fresh.Core);

        var stolen = 0;
        switch (call)
        {
            case "Kill": stale.Kill(complete: true); break;
            case "Complete": stale.Complete(); break;
            case "Rewind": stale.Rewind(); break;
            case "Restart": stale.Restart(); break;
            case "Pause": stale.Pause(); break;
            case "SetLoops": stale.SetLoops(3); break;
            case "SetDelay": stale.SetDelay(5f); break;
            case "OnComplete": stale.OnComplete(() => stolen++); break;
            case "SetEase": stale.SetEase(Ease.InExpo); break;
        }

        Assert.False(stale.IsActive);
        Assert.False(stale.IsPlaying);
        Assert.Null(stale.Target);
        Assert.True(fresh.IsPlaying);
        engine.Seconds(0.5f);
        var halfway = second.Position.X;
        // Brings the total to 1.1 s, just past the 1 s move. A delay of 5 s or three loops leaking
        // in from the stale handle would keep the tween running here.
        engine.Seconds(0.6f);
        Assert.Equal(4f, second.Position.X);
        Assert.Equal(1, completions);
        Assert.Equal(0, stolen);
        Assert.False(fresh.IsActive);
        // The two handles share a core yet differ, so equality rests on more than the core.
        Assert.NotEqual(stale, fresh);
        // The fresh move ran with its own out-quad ease, untouched: three quarters of the way at half time.
        Assert.Equal(3f, halfway, 2);
    }

    [Fact]
    public void A_default_handle_is_dead_and_every_call_on_it_does_nothing()
    {
        var none = default(Tween);
        none.Kill();
        none.Complete();
        none.Pause();
        // The chain works because the setters return a handle even when there is no tween behind
        // it.
        none.SetLoops(-1).SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException());
        Assert.False(none.IsActive);
        Assert.Equal(0f, none.Duration);
    }
}
