using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Bench;

/// <summary>
/// N walking units each asking for a 0.5 s turn towards where they head, every frame, then one
/// tween step: what a crowd of followers costs the tween engine. A turn asked for again replaces
/// the running one, so the frame should keep N tweens and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TurnBench
{
    Engine _engine = null!;
    Transform[] _units = null!;
    float _time;

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        _units = new Transform[N];
        for (var i = 0; i < N; i++) _units[i] = new SceneObject("unit", _engine).Transform;
        for (var i = 0; i < 60; i++) TurnAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void TurnEveryUnit() => TurnAll();

    void TurnAll()
    {
        _time += 1 / 60f;
        for (var i = 0; i < _units.Length; i++)
            _units[i].DoRotateQuaternion(Rotations.LookRotation(new Vector3(MathF.Cos(_time + i), 0, MathF.Sin(_time + i)), Vector3.UnitY), 0.5f);
        _engine.Tweens.Step(1 / 60f, 1 / 60f);
    }
}
