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

    (int code, string stdout) RunDesktop(params string[] args) => WindowProcess.Run(output, null, args);
}
