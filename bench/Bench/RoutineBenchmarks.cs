/*
 * Compares the per-frame cost of routines that stay suspended with that of routines that resume on
 * every tick. Fill builds one engine per case, starts one routine on each host and ticks three
 * times, so starting them is not measured. The two engines stay separate, so neither benchmark
 * pays for the other's routines.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>One frame of 10,000 routines, each on its own behaviour; figures are per routine.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    const int Count = 10_000;

    sealed class Host : Behaviour
    {
        public int Resumes;

        public IEnumerator WaitFarAway()
        {
            // A wait of a billion seconds outlasts any run, so the increment below is not reached
            // while measuring.
            yield return new WaitForSeconds(1e9f);
            Resumes++;
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    Engine _waiting = null!;
    Engine _resuming = null!;

    [GlobalSetup]
    public void Setup()
    {
        _waiting = Fill(h => h.WaitFarAway());
        _resuming = Fill(h => h.EveryFrame());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _waiting.Dispose();
        _resuming.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void TickOfWaitingRoutines() => _waiting.Tick(1f / 60f);

    [Benchmark(OperationsPerInvoke = Count)]
    public void TickOfRoutinesResumingEveryFrame() => _resuming.Tick(1f / 60f);

    static Engine Fill(Func<Host, IEnumerator> body)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        for (var i = 0; i < Count; i++)
        {
            var host = engine.CreateObject("host").AddComponent<Host>();
            // Calling an iterator method only creates the enumerator; its body first runs when the
            // engine advances it.
            host.StartRoutine(body(host));
        }
        for (var i = 0; i < 3; i++) engine.Tick(1f / 60f);
        return engine;
    }
}
