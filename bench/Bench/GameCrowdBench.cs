using BenchmarkDotNet.Attributes;
using Keykeepers.Content.Tools;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Bench;

/// <summary>
/// One frame of a crowd of the game's own units (the --bench crowd scene): creatures walking
/// after circling goals with their routines, turns, footprints and trigger volumes, or enemies
/// with their unit tuning chasing goals through their navigation agents.
/// </summary>
[MemoryDiagnoser]
public class GameCrowdBench
{
    Engine _engine = null!;

    [Params(1_000, 10_000)]
    public int N;

    [Params("creatures", "enemies")]
    public string Kind = "creatures";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        CrowdScene.Build(_engine, N, Kind == "enemies");
        // Three seconds: every unit has laid the footprints it keeps reusing.
        for (var i = 0; i < 180; i++) _engine.Tick(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void CrowdFrame() => _engine.Tick(1 / 60f);
}
