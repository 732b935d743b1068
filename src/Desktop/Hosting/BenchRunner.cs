using Keykeepers.Content;
using Keykeepers.Content.Tools;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The game's own benchmarks (--bench NAME): each runs the real scene headless (startup opens
/// windows) and prints one JSON line of figures. Frame times are the host's real time around
/// one engine frame of 1/60 s; bytes and gen-0 collections are those of the frame thread.
/// </summary>
public static class BenchRunner
{
    public const int DefaultUnits = 1000;
    // Three seconds of game time: every unit has laid the footprints it keeps reusing.
    const int CrowdWarmup = 180;
    // And at least this much real time: precompiled code is only swapped for the JIT's optimised
    // code after its methods have run a while, so a small crowd's 180 frames (a fifth of a second)
    // would measure the start-up code rather than the steady state.
    const double CrowdWarmupSeconds = 2.0;
    const int CrowdWarmupMaxFrames = 20_000;
    const int DefaultCrowdFrames = 300;
    const int PlayWarmup = 600;
    const int DefaultPlayFrames = 600;
    const int SaveEvery = 30;
    const int StartupRuns = 5;

    public static readonly string[] Names = { "crowd", "play", "save", "startup" };

    public static int Run(DesktopOptions options)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), $"keykeepers-bench-{Environment.ProcessId}");
        options = options with { DataDirectory = dataDirectory, Report = true, Headless = true };
        try
        {
            var line = options.Bench switch
            {
                "crowd" => Crowd(options),
                "play" => Play(options, saveEvery: 0),
                "save" => Play(options, SaveEvery),
                "startup" => StartupBench.Run(options),
                _ => null,
            };
            if (line == null) return 1;
            Console.WriteLine(ReportWriter.ToJsonLine(line));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDirectory, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static Dictionary<string, object?>? Crowd(DesktopOptions options)
    {
        var units = options.Units ?? DefaultUnits;
        var enemies = options.Crowd == "enemies";
        if (options.Window) return WindowCrowd(options, units, enemies);
        using var session = HeadlessRunner.Open(options, engine => CrowdScene.Build(engine, units, enemies));
        var warmup = CrowdWarmup;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < warmup; i++) session.Step(HeadlessRunner.FrameDelta);
        while (clock.Elapsed.TotalSeconds < CrowdWarmupSeconds && warmup < CrowdWarmupMaxFrames)
        {
            session.Step(HeadlessRunner.FrameDelta);
            warmup++;
        }
        var sampler = Measure(session, 0, options.Frames ?? DefaultCrowdFrames, 0, null);
        var line = Line("crowd", units);
        line["warmup_frames"] = warmup;
        line["crowd"] = enemies ? "enemies" : "creatures";
        sampler.AddTo(line);
        line["exceptions"] = session.Engine.ExceptionCount + session.HostExceptions;
        session.Quit();
        return line;
    }

    /// <summary>The crowd drawn in the window: frame times are the intervals between presented frames.</summary>
    static Dictionary<string, object?>? WindowCrowd(DesktopOptions options, int units, bool enemies)
    {
        var frames = options.Frames ?? DefaultCrowdFrames;
        if (options.Bare) return BareCrowdBench.Run(options, units, enemies, CrowdWarmup, frames);
        var sampler = new FrameSampler(frames);
        var phases = new WindowPhases(frames);
        var size = "";
        var report = WindowHost.Run(options with { Headless = false, Frames = CrowdWarmup + frames },
            engine => CrowdScene.Build(engine, units, enemies, overview: true),
            (frame, width, height) =>
            {
                if (frame < CrowdWarmup) return;
                size = $"{width}x{height}";
                phases.Recording = true;
                if (frame == CrowdWarmup) sampler.BeginWindow();
                else sampler.End();
                if (frame == CrowdWarmup + frames - 1) sampler.EndWindow();
                else sampler.Begin();
            }, phases);
        if (report == null) return null;
        var line = Line("crowd", units);
        line["crowd"] = enemies ? "enemies" : "creatures";
        line["window"] = true;
        line["uncapped"] = options.Uncapped;
        line["size"] = size;
        sampler.AddTo(line);
        phases.AddTo(line);
        line["fps"] = sampler.Median > 0 ? Math.Round(1000 / sampler.Median, 1) : 0;
        foreach (var figure in new[] { "draw_calls", "instances", "triangles", "merged_kinds", "merged_meshes" })
            if (report.TryGetValue(figure, out var value)) line[figure] = value;
        line["exceptions"] = report["exceptions"];
        return line;
    }

    /// <summary>The bot's run; with <paramref name="saveEvery"/> above 0, every so many frames also saves a changed preference.</summary>
    static Dictionary<string, object?> Play(DesktopOptions options, int saveEvery)
    {
        var sdk = SdkHosting.For(options);
        using var session = HeadlessRunner.Open(options, engine => MainScene.Build(engine, new MainSceneOptions { Autoplay = true, Sdk = sdk }));
        var frames = options.Frames ?? DefaultPlayFrames;
        var saves = saveEvery > 0 ? new FrameSampler(frames / saveEvery + 1) : null;
        var sampler = Measure(session, PlayWarmup, frames, saveEvery, saves);
        var line = Line(saveEvery > 0 ? "save" : "play", 1);
        sampler.AddTo(line);
        if (saves != null)
        {
            line["save_frame_ms"] = Math.Round(saves.Median, 3);
            line["median_frame_ms"] = Math.Round(sampler.Median, 3);
            line["save_frames"] = saves.Count;
        }
        line["exceptions"] = session.Engine.ExceptionCount + session.HostExceptions;
        session.Quit();
        return line;
    }

    static FrameSampler Measure(GameSession session, int warmup, int frames, int saveEvery, FrameSampler? saves)
    {
        for (var i = 0; i < warmup; i++) session.Step(HeadlessRunner.FrameDelta);
        var sampler = new FrameSampler(frames);
        var prefs = session.Engine.Prefs;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        sampler.BeginWindow();
        for (var i = 0; i < frames; i++)
        {
            var saving = saveEvery > 0 && i % saveEvery == saveEvery - 1;
            var timer = saving ? saves! : sampler;
            timer.Begin();
            if (saving)
            {
                prefs.SetInt("bench_save", i);
                prefs.Save();
            }
            session.Step(HeadlessRunner.FrameDelta);
            timer.End();
        }
        sampler.EndWindow();
        return sampler;
    }

    static Dictionary<string, object?> Line(string bench, int units) => new() { ["bench"] = bench, ["units"] = units };
}
