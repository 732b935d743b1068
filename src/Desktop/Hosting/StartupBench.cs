using System.Diagnostics;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Start-up to the first presented frame, the game against a bare window of the same size, each
/// in a fresh process of this executable: the clock runs from starting the process to the line
/// the child prints once its first frame is on screen, which also says the size that frame was
/// drawn at (the line carries both legs' sizes, so a leg drawing less shows). Runs alternate, and
/// medians are kept.
/// </summary>
public static class StartupBench
{
    public const string GameLeg = "startup-game";
    public const string BareLeg = "startup-bare";
    public const string PresentedLine = "presented";
    const int Runs = 5;
    // Both legs open a window of this size unless --width and --height say otherwise.
    const int Width = 540;
    const int Height = 1170;
    static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);

    public static Dictionary<string, object?>? Run(DesktopOptions options)
    {
        var game = new List<double>();
        var bare = new List<double>();
        string? gameSize = null, bareSize = null;
        for (var i = 0; i < Runs; i++)
        {
            var b = Leg(BareLeg, options);
            var g = Leg(GameLeg, options);
            if (b == null || g == null)
            {
                Console.Error.WriteLine("Keykeepers.Desktop: the startup bench needs a display (try xvfb-run)");
                return null;
            }
            bare.Add(b.Value.Ms);
            game.Add(g.Value.Ms);
            bareSize = Sizes(bareSize, b.Value.Size);
            gameSize = Sizes(gameSize, g.Value.Size);
        }
        var line = new Dictionary<string, object?> { ["bench"] = "startup", ["units"] = 0, ["frames"] = 1 };
        var median = Median(game);
        line["median_ms"] = Math.Round(median, 1);
        line["p95_ms"] = Math.Round(game.Max(), 1);
        line["max_ms"] = Math.Round(game.Max(), 1);
        line["bytes_per_frame"] = 0;
        line["gen0"] = 0;
        line["first_frame_ms"] = Math.Round(median, 1);
        line["bare_window_ms"] = Math.Round(Median(bare), 1);
        line["ratio"] = Math.Round(median / Median(bare), 3);
        line["window"] = $"{options.Width ?? Width}x{options.Height ?? Height}";
        line["first_frame_size"] = gameSize;
        line["bare_frame_size"] = bareSize;
        return line;
    }

    /// <summary>The sizes the runs of one leg presented: one size, or every size seen, in order.</summary>
    static string Sizes(string? sofar, string size) =>
        sofar == null ? size : sofar.Split(' ').Contains(size) ? sofar : sofar + " " + size;

    /// <summary>
    /// Milliseconds from starting a child running <paramref name="leg"/> to its first frame, and the
    /// size it drew that frame at ("WxH"); null when it shows none.
    /// </summary>
    static (double Ms, string Size)? Leg(string leg, DesktopOptions options)
    {
        var start = SelfStart();
        start.ArgumentList.Add("--bench");
        start.ArgumentList.Add(leg);
        start.ArgumentList.Add("--width");
        start.ArgumentList.Add((options.Width ?? Width).ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--height");
        start.ArgumentList.Add((options.Height ?? Height).ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(options.DataDirectory);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start);
        if (child == null) return null;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        (double, string)? presented = null;
        while (child.StandardOutput.ReadLine() is { } text)
            if (presented == null && text.StartsWith(PresentedLine + " ", StringComparison.Ordinal))
                presented = (clock.Elapsed.TotalMilliseconds, text[(PresentedLine.Length + 1)..]);
        if (!child.WaitForExit(ChildTimeout)) child.Kill();
        return presented;
    }

    static ProcessStartInfo SelfStart()
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path);
        // Under "dotnet Desktop.dll" the process is the host; the assembly goes first.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        return start;
    }

    /// <summary>
    /// The bare leg: the window the game opens when its size is given (the same settings, opened
    /// hidden at that size and shown), cleared once.
    /// </summary>
    public static int RunBare(DesktopOptions options)
    {
        WindowHost.Configure();
        Raylib.InitWindow(options.Width ?? Width, options.Height ?? Height, "Keykeepers");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Presented(0, width, height);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Says on standard output that frame 0 is on screen and the size it was drawn at: "presented 540x1170".</summary>
    public static void Presented(int frame, int width, int height)
    {
        if (frame != 0) return;
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PresentedLine} {width}x{height}"));
        Console.Out.Flush();
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
