using System.Diagnostics;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>Runs a child to its end with its output captured; its error stream goes to the test's output.</summary>
public static class ChildProcess
{
    public static (int Code, string Stdout) Run(ProcessStartInfo start, ITestOutputHelper output)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within three minutes");
        }
        output.WriteLine(stderr.Result);
        return (process.ExitCode, stdout);
    }
}
