/*
 * Builds an `xvfb-run` command that starts the desktop program with `dotnet` and passes it to
 * `ChildProcess.Run`; callers need `WindowFactAttribute.XvfbRun` to be non-null.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>The real executable in a window under a virtual X server (1280 × 1400 unless a screen is named).</summary>
public static class WindowProcess
{
    public static (int Code, string Stdout) Run(ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, string[] args,
        string screen = "1280x1400")
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo(WindowFactAttribute.XvfbRun!);
        // `-a` picks a free display number, so parallel runs don't collide; `-s` needs its whole
        // screen setting as one argument.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", exe }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null) foreach (var (name, value) in environment) start.Environment[name] = value;
        return ChildProcess.Run(start, output);
    }
}
