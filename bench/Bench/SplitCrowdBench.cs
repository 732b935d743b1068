using BenchmarkDotNet.Attributes;
using Keykeepers.Content.Tools;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Bench;

/// <summary>
/// The same crowd of the game's creatures as one scene or as several independent scenes stepped
/// one after another. Each scene's systems then only ever see its own share of the units, so if
/// splitting costs as much per unit as one big scene, what grows with the crowd is the memory the
/// units' state takes, not any pass that looks at more units than it should.
/// </summary>
[MemoryDiagnoser]
public class SplitCrowdBench
{
    Engine[] _engines = Array.Empty<Engine>();

    [Params(1_000, 10_000)]
    public int Units;

    [Params(1, 10)]
    public int Scenes;

    [GlobalSetup]
    public void Setup()
    {
        _engines = new Engine[Scenes];
        for (var k = 0; k < Scenes; k++)
        {
            _engines[k] = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 + k });
            CrowdScene.Build(_engines[k], Units / Scenes, enemies: false);
        }
        // Three seconds: every unit has laid the footprints it keeps reusing.
        for (var i = 0; i < 180; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var engine in _engines) engine.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        foreach (var engine in _engines) engine.Tick(1 / 60f);
    }
}
