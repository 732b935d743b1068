using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>
/// One physics step of N awake spheres resting on a floor, at constant density (one body per
/// 4 square units), with N/10 static trigger zones and N/10 kinematic walkers circling through
/// them, so every step has contacts, trigger pairs and enter/exit events.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const float Spacing = 2f;
    const float Step = 0.02f;

    Engine _engine = null!;
    Rigidbody[] _walkers = null!;
    Vector3[] _walkerCentres = null!;
    float _time;

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 7 });
        _engine.Time.FixedDeltaTime = Step;
        _engine.Physics.SleepDelay = float.PositiveInfinity;
        var side = (int)MathF.Ceiling(MathF.Sqrt(N));
        var random = new Random(7);
        _engine.Build(() => BuildScene(side, random));
        _time = 0;
        // Two laps of every walker first, so pair sets and event lists have reached their size.
        for (var i = 0; i < 600; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void PhysicsStep() => StepOnce();

    void StepOnce()
    {
        _time += Step;
        for (var i = 0; i < _walkers.Length; i++)
        {
            var angle = _time * 1.5f + i;
            _walkers[i].MovePosition(_walkerCentres[i] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.5f);
        }
        _engine.Tick(Step);
    }

    void BuildScene(int side, Random random)
    {
        var extent = side * Spacing;
        var floor = new SceneObject("floor", _engine);
        floor.Transform.Position = new Vector3(extent / 2, -0.5f, extent / 2);
        floor.AddComponent<BoxCollider>().Size = new Vector3(extent + 10, 1, extent + 10);
        for (var i = 0; i < N; i++)
        {
            var position = new Vector3((i % side + 0.5f) * Spacing, 0.5f, (i / side + 0.5f) * Spacing);
            var ball = new SceneObject("ball", _engine);
            ball.Transform.Position = position + Jitter(random);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>().Velocity = Jitter(random);
        }
        var zones = N / 10;
        _walkers = new Rigidbody[zones];
        _walkerCentres = new Vector3[zones];
        for (var i = 0; i < zones; i++)
        {
            var centre = new Vector3((float)random.NextDouble() * extent, 0.5f, (float)random.NextDouble() * extent);
            var zone = new SceneObject("zone", _engine);
            zone.Transform.Position = centre;
            var trigger = zone.AddComponent<SphereCollider>();
            trigger.Radius = 1f;
            trigger.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
            // Walkers skim over the balls and cross their zone once per lap.
            var lapCentre = centre + new Vector3(1.5f, 0.8f, 0);
            var walker = new SceneObject("walker", _engine);
            walker.Transform.Position = lapCentre;
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            _walkers[i] = walker.AddComponent<Rigidbody>();
            _walkers[i].IsKinematic = true;
            _walkerCentres[i] = lapCentre;
        }
    }

    static Vector3 Jitter(Random random) =>
        new(((float)random.NextDouble() - 0.5f) * 0.4f, 0, ((float)random.NextDouble() - 0.5f) * 0.4f);

    sealed class ZoneCounter : Behaviour
    {
        public int Inside;
        protected override void OnTriggerEnter(Collider other) => Inside++;
        protected override void OnTriggerExit(Collider other) => Inside--;
    }
}
