/*
 * Launches the built game as a child process with no usable display and checks how it gives up.
 * One case removes DISPLAY, the other names a display that does not answer, and each must yield
 * its own reason within a single stderr line, an empty stdout and the exit code DisplayCheck
 * defines.
 */
using System.Diagnostics;
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop.Tests;

/// <summary>The README's play command where no display can be reached.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97531", "does not answer")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_with_its_own_status(string? display, string why)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll"));
        foreach (var a in new[] { "--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "kk-nodisplay-" + Guid.NewGuid().ToString("N")) })
            start.ArgumentList.Add(a);
        // The child inherits this process's environment, so a Wayland session on the machine would
        // otherwise still be offered to the game.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Started before stdout is awaited: reading the pipes one after the other could leave the
        // child blocked on a full stderr.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(1)).Token);

        Assert.Equal(DisplayCheck.NoDisplayExitCode, process.ExitCode);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display found", line);
        Assert.Contains(why, line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout);
    }
}
