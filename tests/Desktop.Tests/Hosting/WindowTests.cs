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
        var (code, stdout) = RunDesktop("--frames", "60", "--screenshot", shot, "--report", "--data-dir", _dir);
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
    public void The_settings_panel_opens_over_the_home_menu_in_Japanese_without_a_fault()
    {
        var shot = Path.Combine(_dir, "settings-ja.png");
        var (code, stdout) = RunDesktopIn(new() { ["LANGUAGE"] = "ja_JP" }, "--frames", "30", "--settings", "--screenshot", shot, "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, report.GetProperty("errors_logged").GetInt32());
        Assert.True(new HashSet<uint>(PngReader.Read(shot).Pixels).Count > 200);
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "keykeepers.log"));
        Assert.Contains("[Desktop] font ", log);
        Assert.True(log.Contains("audio device", StringComparison.Ordinal), "the host says whether it plays sound");
    }

    (int code, string stdout) RunDesktop(params string[] args) => RunDesktopIn(new(), args);

    (int code, string stdout) RunDesktopIn(Dictionary<string, string> environment, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo(WindowFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1400x24", "dotnet", exe }) start.ArgumentList.Add(a);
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
