/*
 * Checks when routines resume, what they may wait on and what ends them. A RoutineHost owns the
 * routines and notes their progress in Fired and Steps, while the tests advance the engine with
 * single ticks or with Run. StartRoutine runs a body up to its first yield at once, and later
 * ticks resume it when its wait is over. The handle it returns tells through IsDone whether the
 * routine has ended.
 */
using System.Collections;
using System.Globalization;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

public class RoutineTests
{
    const float Frame = 1f / 60f;

    public sealed class RoutineHost : Behaviour
    {
        public int Fired;
        public readonly List<string> Steps = new();

        public IEnumerator WaitThenFire(object wait)
        {
            yield return wait;
            Fired++;
        }

        /// <summary>
        /// Waits in two ways: on a bare enumerator, which the runner steps as part of this
        /// routine's wait, and on the handle of a routine started separately.
        /// </summary>
        public IEnumerator Outer()
        {
            Steps.Add("outer.begin");
            yield return Inner("a");
            Steps.Add("outer.after-a");
            yield return StartRoutine(Inner("b"));
            Steps.Add("outer.end");
        }

        IEnumerator Inner(string name)
        {
            Steps.Add(name + ".begin");
            // A frame and then 0.1 s of game time, so the inner routine spans several frames and
            // an outer one that failed to wait would log too early.
            yield return null;
            yield return new WaitForSeconds(0.1f);
            Steps.Add(name + ".end");
        }

        public IEnumerator EveryFixedStep()
        {
            while (true)
            {
                // Yields before logging, so starting the routine writes nothing and each entry
                // stands for one resume.
                yield return WaitForFixedUpdate.Instance;
                Steps.Add("resumed@" + Engine.Time.FixedTime.ToString("0.00", CultureInfo.InvariantCulture));
            }
        }

        /// <summary>
        /// Logs the same clock as EveryFixedStep, so the two kinds of entry show the order within a
        /// fixed step.
        /// </summary>
        protected override void FixedUpdate() => Steps.Add("fixed@" + Engine.Time.FixedTime.ToString("0.00", CultureInfo.InvariantCulture));

        public IEnumerator Throws()
        {
            // Puts the exception in a later step taken by the runner, not inside the StartRoutine
            // call.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    static (Engine, RoutineHost) NewHost()
    {
        var engine = Journal.NewEngine();
        return (engine, engine.CreateObject("host").AddComponent<RoutineHost>());
    }

    static void Run(Engine engine, float seconds)
    {
        // t gathers rounding error as it grows. The small margin stops a sum just under the target
        // from adding a tick, so 1 s gives 60 ticks and not 61.
        for (var t = 0f; t < seconds - 1e-5f; t += Frame) engine.Tick(Frame);
    }

    /// <summary>
    /// The last value is how often the wait ends within one second at time scale zero. A physics
    /// step never comes, because fixed steps follow game time; a null wait counts frames and does
    /// end.
    /// </summary>
    public static TheoryData<string, object, int> WaitsAtTimeScaleZero => new()
    {
        { "game time", new WaitForSeconds(0.2f), 0 },
        { "real time", new WaitForSecondsRealtime(0.2f), 1 },
        { "next frame", null!, 1 },
        { "physics step", WaitForFixedUpdate.Instance, 0 },
    };

    [Theory]
    [MemberData(nameof(WaitsAtTimeScaleZero))]
    public void At_time_scale_zero_game_time_stands_and_real_time_runs(string what, object wait, int fired)
    {
        var (engine, host) = NewHost();
        engine.Time.TimeScale = 0f;

        host.StartRoutine(host.WaitThenFire(wait));
        Run(engine, 1f);

        Assert.True(fired == host.Fired, what);
        Assert.Equal(0f, engine.Time.Now);
        Assert.Equal(1f, engine.Time.UnscaledNow, 3);
    }

    [Fact]
    public void A_game_time_wait_resumes_on_the_first_frame_past_its_deadline()
    {
        var (engine, host) = NewHost();
        host.StartRoutine(host.WaitThenFire(new WaitForSeconds(0.5f)));

        // 29 frames make 0.483 s, short of 0.5. The 30th lands on the deadline give or take
        // rounding, so two more ticks are run before the check.
        for (var i = 0; i < 29; i++) engine.Tick(Frame);
        Assert.Equal(0, host.Fired);
        engine.Tick(Frame);
        engine.Tick(Frame);
        Assert.Equal(1, host.Fired);
    }

    /// <summary>
    /// The parent case switches the host off through the hierarchy, without touching the host's own
    /// object.
    /// </summary>
    public static TheoryData<string, Action<RoutineHost>> Endings => new()
    {
        { "object destroyed", h => h.Destroy(h.SceneObject) },
        { "component destroyed", h => h.Engine.Destroy(h) },
        { "object deactivated", h => h.SceneObject.SetActive(false) },
        { "parent deactivated", h => h.Transform.Parent!.SceneObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_whose_owner_goes_before_the_wait_ends_never_resumes(string what, Action<RoutineHost> end)
    {
        var engine = Journal.NewEngine();
        var parent = engine.CreateObject("parent");
        var host = engine.CreateObject("host", parent.Transform).AddComponent<RoutineHost>();
        var routine = host.StartRoutine(host.WaitThenFire(new WaitForSeconds(0.2f)));
        // A second routine on real time, so waits on both clocks have to be dropped.
        host.StartRoutine(host.WaitThenFire(new WaitForSecondsRealtime(0.2f)));
        engine.Tick(Frame);

        end(host);
        engine.Tick(Frame);
        // Switches everything back on before the deadline, so a routine that was merely paused
        // would resume and raise Fired.
        parent.SetActive(true);
        host.SceneObject.SetActive(true);
        Run(engine, 1f);

        Assert.True(host.Fired == 0, what);
        Assert.True(routine.IsDone);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_object()
    {
        var (engine, host) = NewHost();
        host.SceneObject.SetActive(false);

        var routine = host.StartRoutine(host.WaitThenFire(null!));
        host.SceneObject.SetActive(true);
        Run(engine, 0.1f);

        // The caller gets a handle that is already done, and a warning is logged. Switching the
        // object on afterwards does not start the routine.
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Fired);
        Assert.Equal(1, engine.Log.WarningCount);
    }

    [Fact]
    public void A_stopped_routine_does_not_resume()
    {
        var (engine, host) = NewHost();
        var routine = host.StartRoutine(host.WaitThenFire(null!));

        // The body has already run to its first yield, so stopping it can only prevent the resume.
        host.StopRoutine(routine);
        Run(engine, 0.1f);

        Assert.Equal(0, host.Fired);
    }

    [Fact]
    public void Physics_step_waits_resume_after_each_fixed_step_once()
    {
        var (engine, host) = NewHost();
        host.StartRoutine(host.EveryFixedStep());

        // 1/60 s is less than the fixed step of 0.02 s, so nothing resumes yet. The next 0.05 s
        // bring the total to 0.067 s, which holds three fixed steps.
        engine.Tick(Frame);
        Assert.DoesNotContain(host.Steps, s => s.StartsWith("resumed", StringComparison.Ordinal));
        engine.Tick(0.05f);

        Assert.Equal(["fixed@0.02", "resumed@0.02", "fixed@0.04", "resumed@0.04", "fixed@0.06", "resumed@0.06"], host.Steps);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        var (engine, host) = NewHost();

        host.StartRoutine(host.Outer());
        // Checked before any tick: starting the outer routine also runs the nested one to its
        // first yield.
        Assert.Equal(["outer.begin", "a.begin"], host.Steps);
        Run(engine, 1f);

        // The host's own FixedUpdate entries are left out, as they fall between the routine's
        // steps.
        Assert.Equal(["outer.begin", "a.begin", "a.end", "outer.after-a", "b.begin", "b.end", "outer.end"],
            host.Steps.Where(s => !s.StartsWith("fixed", StringComparison.Ordinal)));
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_counted_and_ended_and_the_others_go_on()
    {
        var (engine, host) = NewHost();
        var failing = host.StartRoutine(host.Throws());
        host.StartRoutine(host.WaitThenFire(new WaitForSeconds(0.1f)));

        Run(engine, 0.2f);

        Assert.True(failing.IsDone);
        Assert.Equal(1, engine.ExceptionCount);
        Assert.Equal(1, host.Fired);
    }
}
