/*
 * Checks delayed and repeating calls made by name: when they fire, how they are cancelled and what
 * ends them. Each test gives callbacks to a Host, which counts them by key, then ticks the engine
 * at 60 frames per second and compares the counts.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

public class InvocationTests
{
    const float Frame = 1f / 60f;

    sealed class Host : Behaviour
    {
        public readonly Dictionary<string, int> Calls = new();
        public void Count(string key) => Calls[key] = Calls.GetValueOrDefault(key) + 1;
        /// <summary>
        /// Reads 0 for a key that was not counted and adds no entry, so Calls stays empty until a
        /// callback has run.
        /// </summary>
        public int Of(string key) => Calls.GetValueOrDefault(key);
    }

    static void Run(Engine engine, float seconds)
    {
        // The small tolerance keeps a float sum that lands just under the target from adding a
        // frame: 0.25 s is 15 ticks.
        for (var t = 0f; t < seconds - 1e-5f; t += Frame) engine.Tick(Frame);
    }

    [Fact]
    public void Named_invocations_fire_after_their_delay_and_repeat_at_their_rate()
    {
        var engine = Journal.NewEngine();
        var host = engine.CreateObject("host").AddComponent<Host>();

        host.Invoke("once", () => host.Count("once"), 0.3f);
        host.InvokeRepeating("tick", () => host.Count("tick"), 0.1f, 0.25f);
        Run(engine, 0.25f);
        Assert.Equal((0, 1), (host.Of("once"), host.Of("tick")));
        Run(engine, 0.8f);

        // After 1.05 s in all, "tick" has fired at about 0.1, 0.35, 0.6 and 0.85 s, and its next
        // turn is at 1.1.
        Assert.Equal((1, 4), (host.Of("once"), host.Of("tick")));
        Assert.False(host.IsInvoking("once"));
        Assert.True(host.IsInvoking("tick"));
    }

    [Fact]
    public void Cancel_by_name_stops_every_invocation_of_that_name_and_no_other()
    {
        var engine = Journal.NewEngine();
        var host = engine.CreateObject("host").AddComponent<Host>();
        var other = engine.CreateObject("other").AddComponent<Host>();
        // Two calls share one name on one owner and must both go; the same name on another owner
        // must carry on.
        host.InvokeRepeating("spawn", () => host.Count("a"), 0.1f, 0.1f);
        host.InvokeRepeating("spawn", () => host.Count("b"), 0.1f, 0.1f);
        host.InvokeRepeating("score", () => host.Count("score"), 0.1f, 0.1f);
        other.InvokeRepeating("spawn", () => other.Count("a"), 0.1f, 0.1f);

        host.CancelInvoke("spawn");
        Run(engine, 0.5f);

        Assert.Equal((0, 0), (host.Of("a"), host.Of("b")));
        // Half a second at 0.1 s holds about five firings; four are enough, as float drift may
        // push the last one past the end.
        Assert.True(host.Of("score") >= 4);
        Assert.True(other.Of("a") >= 4);
        Assert.False(host.IsInvoking("spawn"));
    }

    [Fact]
    public void Invocations_die_with_their_owner()
    {
        var engine = Journal.NewEngine();
        var host = engine.CreateObject("host").AddComponent<Host>();
        host.Invoke("later", () => host.Count("later"), 0.2f);
        host.InvokeRepeating("tick", () => host.Count("tick"), 0.2f, 0.1f);

        engine.Destroy(host.SceneObject);
        Run(engine, 1f);

        Assert.Empty(host.Calls);
        // The runner must also drop its records, not merely skip the callbacks.
        Assert.Equal(0, engine.Invocations.Count);
    }
}
