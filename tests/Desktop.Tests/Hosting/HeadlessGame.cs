using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>The real game played to its end headless, with a report, seed 1, against a named backend.</summary>
public static class HeadlessGame
{
    /// <summary>Runs the game to its end and returns the report line; fails the test on a non-zero exit or after three minutes.</summary>
    public static JsonElement Run(ITestOutputHelper output, string backend, string dataDir, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { exe, "--headless", "--report", "--seed", "1", "--data-dir", dataDir, "--backend", backend }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        var (code, stdout) = ChildProcess.Run(start, output);
        Assert.Equal(0, code);
        return JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();
    }
}
