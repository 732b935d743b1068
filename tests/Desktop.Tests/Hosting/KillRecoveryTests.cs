/*
 * Checks that sessions waiting in the outbox outlive a hard kill. Each round plays against a port
 * where the backend has been shut down, waits until the outbox shows a won game, kills the process
 * and notes the games of each session. A last run with the backend up on that same port must then
 * deliver each noted session once, with the same games, and empty the outbox. All runs share
 * GameDir, so the outbox is what carries state from one process to the next.
 */
using System.Text.Json;
using Keykeepers.Backend;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// The real game, played by its bot in a child process that is killed with SIGKILL mid-level,
/// several times over one install; then one run with the backend up delivers what the kills left.
/// </summary>
public sealed class KillRecoveryTests(ITestOutputHelper output) : IDisposable
{
    const int Kills = 3;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-kill-" + Guid.NewGuid().ToString("N"));

    string GameDir => Path.Combine(_dir, "game");
    string Outbox => Path.Combine(GameDir, "outbox");

    public void Dispose()
    {
        // Pooled connections keep the database file open, so they are closed before the folder is
        // deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Every_killed_runs_session_is_stored_once_with_its_games_up_to_the_last_checkpoint()
    {
        var backendDir = Path.Combine(_dir, "backend");
        int port;
        // Started and stopped only to learn a free port, which the killed runs are pointed at and
        // the real backend takes over later.
        await using (var probe = await BackendHost.StartAsync(backendDir)) port = probe.BaseAddress.Port;
        var down = $"http://127.0.0.1:{port}/v";

        var lastCheckpoints = new Dictionary<string, string>();
        for (var kill = 0; kill < Kills; kill++)
        {
            // Sessions of earlier rounds stay in the outbox with their wins, so only a key outside
            // this set shows that the new process has won a game.
            var known = Checkpoints().Keys.ToHashSet();
            // The level and frame limits are set high so that the run does not end by itself
            // before the kill.
            using var game = Start(down, "--autoplay", "--levels", "100", "--frames", "1000000");
            // Killed once this run's session holds a finished game: the kill then falls mid-level.
            Assert.True(WaitFor(() => Checkpoints().Any(c => !known.Contains(c.Key) && c.Value.Contains("\"WIN\"")), 120), "no checkpoint with a won game");
            game.Process.Kill();
            // Waiting for the exit means the outbox is read when the process can no longer change
            // it.
            Assert.True(game.Exit(10));
            // A session seen in several rounds keeps its latest games.
            foreach (var (key, games) in Checkpoints()) lastCheckpoints[key] = games;
        }
        Assert.True(lastCheckpoints.Count >= Kills);
        foreach (var (key, games) in lastCheckpoints) output.WriteLine($"{key}: {games}");

        await using (var backend = await BackendHost.StartAsync(backendDir, port))
        {
            // No autoplay here: this run is for delivery. Its own session may be stored too, so
            // the checks below look up only the noted keys.
            using var game = Start(backend.SdkBaseUrl, "--frames", "600");
            Assert.True(game.Exit());
            output.WriteLine(string.Join("\n", game.Stderr));
            Assert.Equal(0, game.Process.ExitCode);
        }

        var stored = AnalyticsEndToEndTests.StoredDocuments(backendDir)
            .Select(d => d.GetProperty("session"))
            .GroupBy(s => s.GetProperty("key").GetString()!)
            .ToDictionary(g => g.Key, g => g.ToList());
        foreach (var (key, games) in lastCheckpoints)
        {
            // A missing key fails the lookup and a session delivered twice fails Single.
            var session = Assert.Single(stored[key]);
            // Compared as raw JSON text, so order and formatting must match as well.
            Assert.Equal(games, session.GetProperty("games").GetRawText());
        }
        Assert.Empty(Directory.GetFiles(Outbox, "*.json"));
    }

    /// <summary>Session key → its games as the outbox holds them now.</summary>
    Dictionary<string, string> Checkpoints()
    {
        var found = new Dictionary<string, string>();
        if (!Directory.Exists(Outbox)) return found;
        foreach (var file in Directory.GetFiles(Outbox, "*.json"))
        {
            // The game may be writing or removing a file while it is read. Such a file is skipped,
            // and the next poll looks again.
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                var session = document.RootElement.GetProperty("session");
                found[session.GetProperty("key").GetString()!] = session.GetProperty("games").GetRawText();
            }
            catch (Exception e) when (e is IOException or JsonException) { }
        }
        return found;
    }

    GameProcess Start(string backend, params string[] args) =>
        new(["--headless", "--seed", "1", "--data-dir", GameDir, "--backend", backend, .. args]);

    static bool WaitFor(Func<bool> done, int seconds)
    {
        // The condition is tested before the deadline, so it gets at least one try.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
