/*
 * Starts the game as a child process on a data folder with a torn preferences file, or on a path
 * that is not a folder. Each test sets up the fault, launches the game and lets Report wait for a
 * clean exit, then looks for the message in the captured output. Reading Stderr after Report
 * matters, as the output is complete only then.
 */
using System.Text.Json;

namespace Keykeepers.Desktop.Tests;

/// <summary>Launches of the real game on a data folder that is broken in one way: it still plays, and says what it found.</summary>
public sealed class StartupFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kk-startup-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Exit also waits for the last output lines, so it has to come before Stdout is read; the
    /// report is the last of them.
    /// </summary>
    static JsonElement Report(GameProcess game)
    {
        Assert.True(game.Exit());
        Assert.Equal(0, game.Process.ExitCode);
        return JsonDocument.Parse(game.Stdout[^1]).RootElement.Clone();
    }

    [Fact]
    public void A_preferences_file_set_aside_is_reported_in_the_log_file_and_on_the_console_even_with_report()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ torn");
        using var game = new GameProcess("--headless", "--report", "--frames", "30", "--data-dir", _dir);

        var report = Report(game);

        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        // Standard output carries the report, so the message is expected on standard error.
        Assert.Contains(game.Stderr, l => l.Contains("set aside"));
        Assert.Contains("set aside", File.ReadAllText(Path.Combine(_dir, "logs", "keykeepers.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_leaves_the_game_playable_from_memory()
    {
        var blocked = Path.Combine(_dir, "not-a-folder");
        // A plain file at this path stops a folder from being created there, whatever rights the
        // user running the tests has.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var game = new GameProcess("--headless", "--report", "--autoplay", "--levels", "1", "--data-dir", blocked);

        var report = Report(game);

        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(1, report.GetProperty("levels_won").GetInt32());
        Assert.Contains(game.Stderr, l => l.Contains("[Plexa - Analytics]") && l.Contains("kept in memory"));
        // The blocking file must be left as it was, neither replaced nor written to.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }
}
