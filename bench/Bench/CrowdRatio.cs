using System.Diagnostics;
using Keykeepers.Content.Tools;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Bench;

/// <summary>
/// The game's creature crowd (the --bench crowd scene) against <see cref="DataCrowd"/>, side by
/// side in one process, in interleaved rounds (the machine is shared, so read the ranges): per
/// size the median frame of each, their ratio, the managed memory each unit holds once every unit
/// has laid the footprints it keeps reusing, and how a size's frame compares with the smallest's.
/// <c>dotnet run -c Release --project bench/Bench -- crowd-ratio [--rounds 3] [--units 1000,10000,50000] [--frames 300]</c>
/// </summary>
public static class CrowdRatio
{
    const float Frame = 1 / 60f;
    const int WarmupFrames = 180;
    const double WarmupSeconds = 2.0;

    public static int Run(string[] args)
    {
        var rounds = 3;
        var frames = 300;
        int[] sizes = { 1_000, 10_000, 50_000 };
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds" when int.TryParse(args[i + 1], out var r) && r is > 0 and <= 20: rounds = r; break;
                case "--frames" when int.TryParse(args[i + 1], out var f) && f is > 0 and <= 100_000: frames = f; break;
                case "--units":
                    var parsed = args[i + 1].Split(',').Select(x => int.TryParse(x, out var n) ? n : -1).ToArray();
                    if (parsed.All(n => n is > 0 and <= 200_000)) sizes = parsed;
                    else { Console.Error.WriteLine("--units takes sizes from 1 to 200000, comma-separated"); return 2; }
                    break;
                default:
                    Console.Error.WriteLine("crowd-ratio options: --rounds N (1-20), --frames N, --units A,B,C");
                    return 2;
            }
        }
        Console.WriteLine("round\tunits\tgame_ms\tdata_ms\tratio\tgame_bytes_per_unit\tdata_bytes_per_unit");
        for (var round = 1; round <= rounds; round++)
        foreach (var units in sizes)
        {
            // Which goes first alternates, so neither always has the warmer machine.
            var gameFirst = round % 2 == 1;
            (double Ms, double Bytes) game = default, data = default;
            if (gameFirst) game = Game(units, frames);
            data = Data(units, frames);
            if (!gameFirst) game = Game(units, frames);
            Console.WriteLine($"{round}\t{units}\t{game.Ms:F3}\t{data.Ms:F3}\t{game.Ms / data.Ms:F2}\t{game.Bytes:F0}\t{data.Bytes:F0}");
        }
        return 0;
    }

    static (double Ms, double Bytes) Game(int units, int frames)
    {
        var before = Settle();
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        CrowdScene.Build(engine, units, enemies: false);
        Warm(() => engine.Tick(Frame));
        var bytes = (Settle() - before) / (double)units;
        var ms = Median(frames, () => engine.Tick(Frame));
        GC.KeepAlive(engine);
        return (ms, bytes);
    }

    static (double Ms, double Bytes) Data(int units, int frames)
    {
        var before = Settle();
        var crowd = new DataCrowd(units, 1);
        Warm(() => crowd.Frame(Frame));
        var bytes = (Settle() - before) / (double)units;
        var ms = Median(frames, () => crowd.Frame(Frame));
        GC.KeepAlive(crowd);
        return (ms, bytes);
    }

    static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static void Warm(Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < WarmupFrames || clock.Elapsed.TotalSeconds < WarmupSeconds; i++) frame();
    }

    static double Median(int frames, Action frame)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }
}
