using BenchmarkDotNet.Attributes;

namespace Keykeepers.Bench;

/// <summary>One frame of <see cref="DataCrowd"/>, the data-oriented yardstick of the game's creature crowd (<see cref="GameCrowdBench"/>).</summary>
[MemoryDiagnoser]
public class DataCrowdBench
{
    DataCrowd _crowd = null!;

    [Params(1_000, 10_000, 50_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = new DataCrowd(N, 1);
        for (var i = 0; i < 180; i++) _crowd.Frame(1 / 60f);
    }

    [Benchmark]
    public void CrowdFrame() => _crowd.Frame(1 / 60f);
}
