/*
 * Measures the tween engine's Step on its own, without a full engine tick. Setup gives each of
 * four tween kinds 2,500 instances, looped with a count of -1, and takes one step before
 * measurement begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Bench;

/// <summary>One tween step over 10,000 running tweens of mixed kinds; the goal is 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 10_000;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var value = 0f;
        for (var i = 0; i < Count; i++)
        {
            var t = new SceneObject("t" + i, _engine).Transform;
            switch (i % 4)
            {
                case 0: t.DoMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoRotate(new Vector3(0, 180, 0), 1.5f).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.DoPunchScale(new Vector3(0.2f), 1f, 5).SetLoops(-1); break;
                // All tweens of this kind read and write the same captured local, which lives on
                // in their closures after Setup returns. SetTarget ties each one to its own
                // transform.
                default: _engine.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetTarget(t); break;
            }
        }
        _engine.Tweens.Step(1 / 60f, 1 / 60f);
    }

    [Benchmark]
    public void StepTenThousandTweens() => _engine.Tweens.Step(1 / 60f, 1 / 60f);
}
