/*
 * Turns the command line into one run of the program and its exit code. Parsing, help, config
 * import and the display check can each end the run early; what remains goes to a bench or to the
 * game. Headless and windowed games share one build callback, so both start from the same scene.
 */
using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Keykeepers.Desktop: {error}. Try --help.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ImportConfig) return ConfigImport.Run(options);
        // NeedsWindow comes first, so a run that opens no window skips the display check.
        if (NeedsWindow(options) && DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Keykeepers.Desktop: {problem}");
            return DisplayCheck.NoDisplayExitCode;
        }
        if (options.Bench == StartupBench.BareLeg) return StartupBench.RunBare(options);
        // The game leg falls through to the ordinary game path below.
        if (options.Bench != null && options.Bench != StartupBench.GameLeg) return BenchRunner.Run(options);
        var sdk = SdkHosting.For(options);
        Action<Platform.Loop.Engine> build = engine =>
        {
            MainScene.Build(engine, new MainSceneOptions { Autoplay = options.Autoplay, Levels = options.Levels ?? 0, Sdk = sdk, AdsDemo = options.AdsDemo });
            // Runs after the scene is built, since it searches the scene, inactive objects
            // included.
            if (options.Settings) engine.FindObjectOfType<Plexa.Feedback.SettingManager>(includeInactive: true)?.Show();
        };
        // A bench still here is the game leg: in a window it gets one frame and the Presented
        // callback.
        var report = options.Headless
            ? HeadlessRunner.Run(options, build)
            : WindowHost.Run(options with { Frames = options.Bench == null ? options.Frames : 1 }, build,
                options.Bench == null ? null : new Action<int, int, int>(StartupBench.Presented));
        if (report == null) return 1;
        if (options.Report) Console.WriteLine(ReportWriter.ToJsonLine(report));
        return 0;
    }

    /// <summary>Whether this run opens a window: the game unless headless, and the benches that draw.</summary>
    static bool NeedsWindow(DesktopOptions options) =>
        options.Bench == null ? !options.Headless
            : options.Bench is "startup" or StartupBench.GameLeg or StartupBench.BareLeg || options.Window;
}
