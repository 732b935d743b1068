using Keykeepers.Platform.Loop;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Runs the game without a window or audio: a fixed 1/60 s per frame on a screen of the
/// reference size (or --width/--height), so the same options and seed give the same run.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static Dictionary<string, object?> Run(DesktopOptions options, Action<Engine> buildScene)
    {
        if (options.Frames == null)
            options = options with { Frames = options.Levels == null ? DesktopOptions.DefaultHeadlessFrames : DesktopOptions.LevelsFrameBound(options.Levels.Value) };
        using var session = Open(options, buildScene);
        if (options.ScreenshotPath != null)
            session.Engine.Log.Warning("[Desktop] --screenshot needs a window; no screenshot in a headless run");
        while (!session.IsFinished) session.Step(FrameDelta);
        var report = session.BuildReport();
        session.Quit(report);
        return report;
    }

    /// <summary>A session on a headless engine: the reference screen size, no keyboard.</summary>
    public static GameSession Open(DesktopOptions options, Action<Engine> buildScene) =>
        new(options, engine =>
        {
            engine.Screen.Width = options.Width ?? 1248;
            engine.Screen.Height = options.Height ?? 2688;
            // Nobody can type into a headless run: a text prompt opens nothing, as on a device without a keyboard.
            engine.Keyboard.Supported = false;
            buildScene(engine);
        });
}
