using System.Collections;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

public class LifecycleTests
{
    static readonly List<string> Calls = new();

    [ExecutionOrder(-5)]
    sealed class Early : Behaviour
    {
        protected override void Awake() => Record("early.awake");
        protected override void Start() => Record("early.start");
        protected override void Update() => Record("early.update");
    }

    sealed class Late : Behaviour
    {
        protected override void Awake() => Record("late.awake");
        protected override void Start() => Record("late.start");
        protected override void Update() => Record("late.update");
        protected override void OnDestroy() => Record("late.destroy");
    }

    sealed class Waiter : Behaviour
    {
        public int Fired;
        public IEnumerator WaitGame(float s) { yield return new WaitForSeconds(s); Fired++; }
    }

    static void Record(string s) { lock (Calls) Calls.Add(s); }

    [Fact]
    public void Objects_built_together_wake_in_priority_order_before_any_start()
    {
        List<string> calls;
        lock (Calls)
        {
            Calls.Clear();
            var engine = new Engine(new EngineOptions { LogToConsole = false });
            engine.Build(() =>
            {
                new SceneObject("a", engine).AddComponent<Late>();
                new SceneObject("b", engine).AddComponent<Early>();
            });
            engine.Tick(1 / 60f);
            calls = Calls.ToList();
        }
        Assert.Equal(new[] { "early.awake", "late.awake", "early.start", "late.start", "early.update", "late.update" }, calls);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var w = new SceneObject("w", engine).AddComponent<Waiter>();
        engine.Time.TimeScale = 0;
        w.StartRoutine(w.WaitGame(0.1f));
        for (var i = 0; i < 30; i++) engine.Tick(1 / 60f);
        Assert.Equal(0, w.Fired);
        engine.Time.TimeScale = 1;
        for (var i = 0; i < 10; i++) engine.Tick(1 / 60f);
        Assert.Equal(1, w.Fired);
    }
}
