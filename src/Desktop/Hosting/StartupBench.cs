using System.Diagnostics;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Start-up to the first presented frame, the game against a bare window of the same size, each
/// in a fresh process of this executable: the clock runs from starting the process to the line
/// the child prints once its first frame is on screen. Runs alternate, and medians are kept.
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
        for (var i = 0; i < Runs; i++)
        {
            var b = Leg(BareLeg, options);
            var g = Leg(GameLeg, options);
            if (b == null || g == null)
            {
                Console.Error.WriteLine("Keykeepers.Desktop: the startup bench needs a display (try xvfb-run)");
                return null;
            }
            bare.Add(b.Value);
            game.Add(g.Value);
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
        return line;
    }

    /// <summary>Milliseconds from starting a child running <paramref name="leg"/> to its first frame; null when it shows none.</summary>
    static double? Leg(string leg, DesktopOptions options)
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
        double? presented = null;
        while (child.StandardOutput.ReadLine() is { } text)
            if (presented == null && text == PresentedLine) presented = clock.Elapsed.TotalMilliseconds;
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

    /// <summary>The bare leg: the same window the game opens, cleared once and shown.</summary>
    public static int RunBare(DesktopOptions options)
    {
        WindowHost.Configure();
        Raylib.InitWindow(options.Width ?? Width, options.Height ?? Height, "Keykeepers");
        if (!Raylib.IsWindowReady()) return 1;
        // Opened hidden, as the game's window is, and shown once sized.
        Raylib.SetWindowSize(options.Width ?? Width, options.Height ?? Height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Presented(0);
        Raylib.CloseWindow();
        return 0;
    }

    public static void Presented(int frame)
    {
        if (frame != 0) return;
        Console.Out.WriteLine(PresentedLine);
        Console.Out.Flush();
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
