using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>
/// One frame of 10,000 behaviours that each do trivial work in Update, against the same work as a
/// plain virtual call through a list. Figures are per behaviour.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    const int Count = 10_000;

    sealed class Spinner : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    abstract class PlainBase
    {
        public abstract void Update();
    }

    sealed class Plain : PlainBase
    {
        public int Frames;
        public override void Update() => Frames++;
    }

    Engine _engine = null!;
    readonly List<PlainBase> _plain = new(Count);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        _engine.Build(() =>
        {
            for (var i = 0; i < Count; i++) _engine.CreateObject("spinner").AddComponent<Spinner>();
        });
        for (var i = 0; i < Count; i++) _plain.Add(new Plain());
        // Starts and list changes are behind us: what is measured is the steady state.
        for (var i = 0; i < 3; i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void VirtualCallThroughList()
    {
        var list = _plain;
        for (var i = 0; i < list.Count; i++) list[i].Update();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void EngineTickOfUpdatingBehaviours() => _engine.Tick(1f / 60f);
}
