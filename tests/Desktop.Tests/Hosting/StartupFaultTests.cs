using System.Text.Json;
using Keykeepers.Tests.Shared;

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

    /// <summary>
    /// What a launch on a full disk must show: it plays its level and exits cleanly, each writer
    /// says once that the disk refused it, and nothing half-written stays behind.
    /// </summary>
    static void AssertPlayedOnAFullDisk(GameProcess game, string dataDir)
    {
        var report = Report(game);
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(1, report.GetProperty("levels_won").GetInt32());
        Assert.Single(game.Stderr, l => l.Contains("[Log]") && l.Contains("refused"));
        Assert.Single(game.Stderr, l => l.Contains("[Prefs] could not write"));
        Assert.Single(game.Stderr, l => l.Contains("[Plexa - Analytics] could not keep session"));
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.Combine(dataDir, "outbox")));
    }

    /// <summary>Once there is room again, the next launch writes its preferences, its log and its device id.</summary>
    static void AssertWritesAgain(string dataDir)
    {
        using var game = new GameProcess("--headless", "--report", "--frames", "30", "--data-dir", dataDir);
        Assert.Equal(0, Report(game).GetProperty("exceptions").GetInt32());
        Assert.Contains("\"entries\"", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        Assert.Equal(32, File.ReadAllText(Path.Combine(dataDir, "device.id")).Length);
        Assert.Contains("[Desktop] quit after 30 frames", File.ReadAllText(Path.Combine(dataDir, "logs", "keykeepers.log")));
    }

    [Fact]
    public void A_data_folder_where_no_file_may_grow_plays_a_level_and_keeps_nothing_half_written()
    {
        using (var game = GameProcess.UnderFileSizeLimit(0, "--headless", "--report", "--autoplay", "--levels", "1", "--data-dir", _dir))
            AssertPlayedOnAFullDisk(game, _dir);
        AssertWritesAgain(_dir);
    }

    [TinyDiskFact]
    public void A_data_folder_on_a_full_disk_plays_a_level_and_keeps_nothing_half_written()
    {
        using var disk = new TinyDisk();
        Directory.CreateDirectory(Path.Combine(disk.Path, "outbox"));
        disk.Fill();
        using (var game = new GameProcess("--headless", "--report", "--autoplay", "--levels", "1", "--data-dir", disk.Path))
            AssertPlayedOnAFullDisk(game, disk.Path);
        disk.Free();
        AssertWritesAgain(disk.Path);
    }

    // The last session is written out while the game quits, after the report's figures were once
    // taken: what the quit logs counts too, so the report agrees with the console.
    [Fact]
    public void The_reports_error_count_agrees_with_the_errors_logged_the_quit_included()
    {
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var game = new GameProcess("--headless", "--report", "--frames", "30", "--data-dir", blocked);

        var report = Report(game);

        var logged = game.Stderr.Count(l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.True(logged > 0, "the blocked data folder logs no error");
        Assert.Equal(logged, report.GetProperty("errors_logged").GetInt32());
    }
}
