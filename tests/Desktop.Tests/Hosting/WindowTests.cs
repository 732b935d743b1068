using Keykeepers.Desktop.Hosting;
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>Runs the real executable in a window under a virtual X server and looks at what it drew.</summary>
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Sixty_frames_in_a_window_leave_a_screenshot_with_a_real_picture()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, stdout) = RunDesktop("--frames", "60", "--screenshot", shot, "--report", "--data-dir", _dir, "--width", "540", "--height", "1170");
        Assert.Equal(0, code);

        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(60, report.GetProperty("frames").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());

        var picture = PngReader.Read(shot);
        Assert.Equal((540, 1170), (picture.Width, picture.Height));
        var colours = new HashSet<uint>(picture.Pixels);
        output.WriteLine($"{colours.Count} distinct colours");
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks flat");
    }

    [WindowFact]
    public void On_a_768_pixel_screen_the_window_fits_and_a_size_the_player_left_is_reopened()
    {
        var shot = Path.Combine(_dir, "shot.png");
        Assert.Equal(0, RunDesktopOn("1366x768", "--frames", "5", "--screenshot", shot, "--data-dir", _dir).code);
        var fitted = PngReader.Read(shot);
        Assert.True(fitted.Height <= 768 - WindowPlacement.ReservedHeight, $"{fitted.Height} pixels tall on a 768-pixel screen");
        Assert.InRange(fitted.Width - fitted.Height * WindowPlacement.Aspect, -2f, 2f);
        Assert.Equal((fitted.Width, fitted.Height), (WindowPlacement.Load(_dir)!.Width, WindowPlacement.Load(_dir)!.Height));

        Assert.True(new WindowPlacement(40, 30, 250, 540).Save(_dir));
        Assert.Equal(0, RunDesktopOn("1366x768", "--frames", "5", "--screenshot", shot, "--data-dir", _dir).code);
        var reopened = PngReader.Read(shot);
        Assert.Equal((250, 540), (reopened.Width, reopened.Height));
    }

    (int code, string stdout) RunDesktop(params string[] args) => RunDesktopOn("1280x1400", args);

    (int code, string stdout) RunDesktopOn(string screen, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo(WindowFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", exe }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop run did not finish within two minutes");
        }
        output.WriteLine(stderr.Result);
        return (process.ExitCode, stdout);
    }
}
