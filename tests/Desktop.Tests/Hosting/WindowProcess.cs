using System.Diagnostics;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>The real executable in a window on a virtual X server of its own (1280 × 1400 unless a screen is named).</summary>
public static class WindowProcess
{
    // A server per run, numbered by the server itself (-displayfd): xvfb-run -a picks a free number by
    // looking at lock files, so two runs starting together could share one number, the loser's game
    // then met a server that refused it and died in the window library with a segmentation fault.
    public static (int Code, string Stdout) Run(ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, string[] args,
        string screen = "1280x1400")
    {
        using var server = new XServer(output, screen);
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null) foreach (var (name, value) in environment) start.Environment[name] = value;
        start.Environment["DISPLAY"] = server.Display;
        return ChildProcess.Run(start, output);
    }
}
