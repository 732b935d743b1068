using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>
/// One physics step of a crowd as the game builds it: every unit a kinematic body with a trigger
/// volume 2.2 units round (a follower noticing what comes near), moved every step, six square
/// units each, among static crates (one per ten) on a floor. Nearly every body is a trigger, so
/// the step is dominated by trigger pairs and their enter and exit bookkeeping.
/// </summary>
[MemoryDiagnoser]
public class TriggerCrowdBench
{
    const float AreaPerUnit = 6f;
    const float Step = 0.02f;

    Engine _engine = null!;
    Rigidbody[] _units = null!;
    Vector3[] _homes = null!;
    float _time;

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 3 });
        _engine.Time.FixedDeltaTime = Step;
        var random = new Random(3);
        var side = MathF.Sqrt(N * AreaPerUnit);
        _units = new Rigidbody[N];
        _homes = new Vector3[N];
        _engine.Build(() =>
        {
            var floor = new SceneObject("floor", _engine);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(side + 10, 1, side + 10);
            for (var i = 0; i < N / 10; i++)
            {
                var crate = new SceneObject("crate", _engine);
                crate.Transform.Position = new Vector3(random.NextSingle() * side - side / 2, 0.5f, random.NextSingle() * side - side / 2);
                crate.AddComponent<BoxCollider>();
            }
            for (var i = 0; i < N; i++)
            {
                _homes[i] = new Vector3(random.NextSingle() * side - side / 2, 0, random.NextSingle() * side - side / 2);
                var unit = new SceneObject("unit", _engine);
                unit.Transform.Position = _homes[i];
                var body = unit.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var notice = unit.AddComponent<SphereCollider>();
                notice.IsTrigger = true;
                notice.Radius = 2.2f;
                notice.Center = new Vector3(0, 0.5f, 0);
                _units[i] = body;
            }
        });
        for (var i = 0; i < 300; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void TriggerStep() => StepOnce();

    void StepOnce()
    {
        _time += Step;
        for (var i = 0; i < _units.Length; i++)
        {
            var angle = _time * 0.8f + i;
            _units[i].MovePosition(_homes[i] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f);
        }
        _engine.Tick(Step);
    }
}
