/*
 * Runs routine bodies and delayed calls through the engine's runner and checks when their records
 * become free again. RunRoutine takes a Countdown body, which logs its steps on the host and
 * counts how often it is handed back. CallAfter is compared with an ordinary routine that waits
 * and then acts. Tests tick the engine by hand at 60 frames a second, and a routine count of zero
 * shows that the runner has let go.
 */
using System.Collections;
using System.Globalization;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

/// <summary>
/// Routines started without a handle and delayed calls reuse their records: a record or body must
/// never be handed out again while the runner may still step it, and a reused one must behave as new.
/// </summary>
public class PooledRoutineTests
{
    const float Frame = 1f / 60f;

    public sealed class RoutineHost : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>Counts down its steps, then ends; says when the runner hands it back.</summary>
    sealed class Countdown(RoutineHost host, string name) : IRecyclableRoutine
    {
        public int Left;
        /// <summary>
        /// A count rather than a flag, so that being handed back twice shows as 2.
        /// </summary>
        public int Recycled;

        /// <summary>
        /// A null asks the runner to step again on the next frame.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Left = 2 logs "a:2" and "a:1", and the second step returns false. The check on Recycled
        /// comes first, so a body already handed back writes no further step.
        /// </summary>
        public bool MoveNext()
        {
            Assert.Equal(0, Recycled);
            host.Log.Add($"{name}:{Left}");
            return --Left > 0;
        }

        public void Reset() { }

        public void Recycle() => Recycled++;
    }

    static (Engine, RoutineHost) NewHost()
    {
        var engine = Journal.NewEngine();
        return (engine, engine.CreateObject("host").AddComponent<RoutineHost>());
    }

    /// <summary>
    /// Ways for a routine to end. The null entry does nothing and lets the body use up its steps.
    /// </summary>
    public static TheoryData<string, Action<RoutineHost>?> Endings => new()
    {
        { "runs out", null },
        { "object destroyed", h => h.Destroy(h.SceneObject) },
        { "object deactivated", h => h.SceneObject.SetActive(false) },
        { "stopped with the others", h => h.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_body_is_handed_back_once_only_after_its_routine_has_ended_and_left_the_runner(string what, Action<RoutineHost>? end)
    {
        var (engine, host) = NewHost();
        var body = new Countdown(host, "a") { Left = 3 };
        host.RunRoutine(body);
        engine.Tick(Frame);
        // One tick cannot use up three steps, so the body is still in use and must not have been
        // returned.
        Assert.True(0 == body.Recycled, what);
        end?.Invoke(host);
        // More ticks than the body has steps, enough for the runner to drop the routine and for a
        // second hand-back to show.
        for (var i = 0; i < 5; i++) engine.Tick(Frame);

        Assert.True(1 == body.Recycled, what);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_body_started_on_an_inactive_object_is_handed_back_at_once_and_never_stepped()
    {
        var (engine, host) = NewHost();
        host.SceneObject.SetActive(false);
        var body = new Countdown(host, "a") { Left = 3 };
        host.RunRoutine(body);
        // Checked with no tick in between: the refusal itself returns the body, which the caller
        // could otherwise never reuse.
        Assert.Equal(1, body.Recycled);
        Assert.Empty(host.Log);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_reused_record_steps_only_its_new_body()
    {
        var (engine, host) = NewHost();
        var first = new Countdown(host, "a") { Left = 2 };
        host.RunRoutine(first);
        engine.Tick(Frame);
        engine.Tick(Frame);
        // The first body must be back before the second starts, or there would be no free record
        // to reuse.
        Assert.Equal(1, first.Recycled);

        var second = new Countdown(host, "b") { Left = 2 };
        host.RunRoutine(second);
        for (var i = 0; i < 4; i++) engine.Tick(Frame);

        Assert.Equal(["a:2", "a:1", "b:2", "b:1"], host.Log);
        Assert.Equal(1, second.Recycled);
    }

    /// <summary>
    /// Delay, whether it runs on real time, and the time scale. At scale 0.5 a delay of 0.25 s
    /// takes about 30 frames; on real time it takes about 15 even at scale 0. All rows finish
    /// within the 90 frames run below.
    /// </summary>
    public static TheoryData<float, bool, float> Delays => new()
    {
        { 0f, false, 1f },
        { 0.5f, false, 1f },
        { 0.25f, false, 0.5f },
        { 0.25f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delayed_call_fires_on_the_frame_and_in_the_order_a_waiting_routine_would(float delay, bool unscaled, float timeScale)
    {
        var (engine, host) = NewHost();
        engine.Time.TimeScale = timeScale;
        // One wait object serves all three routines, so a deadline must belong to the routine and
        // not to the wait.
        object wait = unscaled ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        // Started alternately, the routines and the calls must keep that order when due together.
        for (var i = 0; i < 3; i++)
        {
            // Copied because the lambdas run after the loop, when i is already 3.
            var n = i;
            host.StartRoutine(WaitThen(wait, () => host.Log.Add($"{engine.Time.FrameCount} routine {n}")));
            host.CallAfter(delay, () => host.Log.Add($"{engine.Time.FrameCount} call {n}"), unscaled);
        }
        for (var i = 0; i < 90; i++) engine.Tick(Frame);

        Assert.Equal(6, host.Log.Count);
        for (var i = 0; i < 3; i++)
        {
            // An entry such as "12 routine 0" splits into frame, kind and number. Entries 2i and
            // 2i + 1 must be routine i and call i, on the same frame.
            var routine = host.Log[2 * i].Split(' ');
            var call = host.Log[2 * i + 1].Split(' ');
            Assert.Equal(routine[0], call[0]);
            Assert.Equal(["routine", $"{i}"], routine[1..]);
            Assert.Equal(["call", $"{i}"], call[1..]);
        }
    }

    [Fact]
    public void A_call_made_from_another_calls_callback_runs_once_after_its_own_delay_and_state_goes_with_it()
    {
        var (engine, host) = NewHost();
        var seen = new List<string>();
        // Receives its list as the state passed to CallAfter, so the test also shows that state
        // arriving with the right call.
        void Second(List<string> into) => into.Add($"second@{engine.Time.FrameCount}");
        host.CallAfter(0.1f, () =>
        {
            seen.Add($"first@{engine.Time.FrameCount}");
            host.CallAfter(0.1f, Second, seen);
        });
        for (var i = 0; i < 60; i++) engine.Tick(Frame);

        Assert.Equal(2, seen.Count);
        var first = int.Parse(seen[0].Split('@')[1], CultureInfo.InvariantCulture);
        var second = int.Parse(seen[1].Split('@')[1], CultureInfo.InvariantCulture);
        // 0.1 s is six frames of 1/60 s, and float rounding may push the deadline to the seventh.
        Assert.InRange(second - first, 6, 7);
    }

    [Fact]
    public void A_call_whose_owner_is_destroyed_never_fires_and_its_record_serves_the_next()
    {
        var (engine, host) = NewHost();
        var other = engine.CreateObject("other").AddComponent<RoutineHost>();
        host.CallAfter(0.1f, () => host.Log.Add("stale"));
        host.Destroy(host.SceneObject);
        // Gives the destroyed owner's call time to leave the runner before the next call is made.
        engine.Tick(Frame);
        engine.Tick(Frame);
        other.CallAfter(0.1f, () => other.Log.Add("fresh"));
        // Half a second, well past both 0.1 s delays, so the stale call would have shown up by
        // now.
        for (var i = 0; i < 30; i++) engine.Tick(Frame);

        Assert.Empty(host.Log);
        Assert.Equal(["fresh"], other.Log);
    }

    static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
