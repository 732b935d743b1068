using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// One run of the game, shared by the window and the headless host: the engine made from the
/// options, the scene built by the given builder, frames stepped with a guard so nothing a
/// frame throws stops the run, and the report at the end.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "keykeepers.log";

    readonly DesktopOptions _options;
    readonly UrlOpener _urls;
    readonly ReachabilityProbe _reachability;
    // Made once: a method group passed each frame would be a new delegate each frame.
    readonly Action _pollReachability;

    public Engine Engine { get; }
    public int FramesRun { get; private set; }

    /// <summary>Exceptions that escaped the engine's own guards (a scene builder, the host's own work).</summary>
    public int HostExceptions { get; private set; }

    public GameSession(DesktopOptions options, Action<Engine> buildScene)
    {
        _options = options;
        // The file is open before the engine starts, so what its start finds (a preferences file
        // set aside, an unreadable folder) is in the log; with --report the console keeps the problems
        // on its error stream, out of the report's way.
        var log = new Log { WriteToConsole = !options.Report, ProblemsToConsole = true };
        log.OpenFile(Path.Combine(options.DataDirectory, "logs", LogFileName));
        Engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            BuildKind = options.Development ? BuildKind.Development : BuildKind.Store,
            Log = log,
        });
        // The outside SDKs' stand-ins are the host's to set up. Nobody is there to close an ad in a
        // headless run: ads close themselves after their time.
        OutsideSdks.Register(Engine, new AdMediationSettings { AutoClose = options.Headless, Seed = options.Seed });
        Engine.Log.Info($"[Desktop] start: {(options.Headless ? "headless" : "window")}, seed {options.Seed}, data in {options.DataDirectory}");
        _urls = new UrlOpener(Engine, options);
        _reachability = new ReachabilityProbe(Engine, options);
        _pollReachability = _reachability.Poll;
        Guard(() => buildScene(Engine), "building the scene");
    }

    /// <summary>True once the frame budget is spent or the game asked to quit.</summary>
    public bool IsFinished =>
        Engine.IsQuitting || Engine.Application.QuitRequested || (_options.Frames is { } n && FramesRun >= n);

    public void Step(float realDelta)
    {
        Guard(_pollReachability, "probing the network");
        try { Engine.Tick(realDelta); }
        catch (Exception e) { Report(e, "a frame"); }
        FramesRun++;
    }

    /// <summary>Runs <paramref name="work"/>, logging and counting what it throws instead of letting it end the run.</summary>
    public void Guard(Action work, string what)
    {
        try { work(); }
        catch (Exception e) { Report(e, what); }
    }

    /// <summary>Logs and counts an exception the host caught around <paramref name="what"/>.</summary>
    public void Report(Exception e, string what)
    {
        HostExceptions++;
        Engine.Log.Error($"[Desktop] exception in {what}: {e}");
    }

    /// <summary>The run's results, with what the scene's report contributors add. Call before <see cref="Quit"/>.</summary>
    public Dictionary<string, object?> BuildReport()
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = FramesRun,
            ["game_time"] = Math.Round(Engine.Time.NowAsDouble, 4),
            ["real_time"] = Math.Round(Engine.Time.UnscaledNowAsDouble, 4),
            ["exceptions"] = Engine.ExceptionCount + HostExceptions,
            ["state_hash"] = StateHash.Of(Engine),
            ["seed"] = _options.Seed,
            ["headless"] = _options.Headless,
            ["errors_logged"] = Engine.Log.ErrorCount,
            ["urls_opened"] = _urls.Requested.Count,
        };
        foreach (var contributor in Engine.FindObjectsOfType<IReportContributor>())
        {
            if (contributor is Behaviour { IsActiveAndEnabled: false }) continue;
            Guard(() => contributor.AddToReport(report), $"{contributor.GetType().Name}.AddToReport");
        }
        report["exceptions"] = Engine.ExceptionCount + HostExceptions;
        return report;
    }

    /// <summary>
    /// Runs the quit steps. What they log and throw (the last session written out, the store's
    /// last save) is counted into <paramref name="report"/>, so its counts agree with the log.
    /// </summary>
    public void Quit(Dictionary<string, object?>? report = null)
    {
        Engine.Log.Info("[Desktop] quitting");
        Guard(Engine.Quit, "quitting");
        Engine.Log.Info($"[Desktop] quit after {FramesRun} frames");
        if (report == null) return;
        report["exceptions"] = Engine.ExceptionCount + HostExceptions;
        report["errors_logged"] = Engine.Log.ErrorCount;
    }

    public void Dispose() => Engine.Dispose();
}
