using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>The real game as a child process, headless with a report, seed 1, against a named backend.</summary>
public static class GameProcess
{
    /// <summary>Runs the game to its end and returns the report line; fails the test on a non-zero exit or after three minutes.</summary>
    public static JsonElement Run(ITestOutputHelper output, string backend, string dataDir, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { exe, "--headless", "--report", "--seed", "1", "--data-dir", dataDir, "--backend", backend }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within three minutes");
        }
        output.WriteLine(stderr.Result);
        Assert.Equal(0, process.ExitCode);
        return JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();
    }
}
