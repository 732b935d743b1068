/*
 * Checks the path from game to database by running the game headless as a child process against an
 * in-process backend, then reading the stored session documents straight from the SQLite file.
 * Each test keeps its backend and game folders under one temporary directory, deleted afterwards.
 * The backend is disposed before its file is read, and the game's folder must be reused between
 * launches for a kept session to be found again.
 */
using System.Reflection;
using System.Text.Json;
using Keykeepers.Backend;
using Keykeepers.Backend.Storage;
using Plexa.Services;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// The real game, played by its bot in a child process, posting its session to the real backend
/// over loopback HTTP; and a session kept while the backend was down arriving on the next launch.
/// </summary>
public sealed class AnalyticsEndToEndTests(ITestOutputHelper output) : IDisposable
{
    const int FrameCap = 30_000;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after disposal, which on Windows would
        // make the delete below fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task A_won_level_reaches_the_backend_as_one_session_document_in_the_sdk_layout()
    {
        var backendDir = Path.Combine(_dir, "backend");
        JsonElement report;
        await using (var backend = await BackendHost.StartAsync(backendDir))
        {
            report = RunGame(backend.SdkBaseUrl, Path.Combine(_dir, "game"), "--autoplay", "--levels", "1", "--frames", $"{FrameCap}");
            Assert.Equal(1, report.GetProperty("levels_won").GetInt32());
            Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        }

        var document = Assert.Single(StoredDocuments(backendDir));
        // Compares names in order as well as content, so a missing, extra or moved member fails.
        Assert.Equal(FieldNames<AppData>(), MemberNames(document));
        var session = document.GetProperty("session");
        Assert.Equal(FieldNames<SessionData>(), MemberNames(session));
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        var game = Assert.Single(session.GetProperty("games").EnumerateArray());
        Assert.Equal("WIN", game.GetProperty("status").GetString());
        var shown = report.GetProperty("interstitials").GetInt32();
        // Without this, the two comparisons below would also pass with zero on both sides.
        Assert.True(shown > 0, "no interstitial was shown in the level");
        Assert.Equal(shown, session.GetProperty("events").GetProperty("interstitial_show").GetInt32());
        Assert.Equal(shown, session.GetProperty("ads_interstitial").GetArrayLength());
        Assert.True(session.GetProperty("time_ads").GetInt32() > 0);
    }

    [Fact]
    public async Task A_session_kept_while_the_backend_was_down_is_stored_once_on_the_next_launch()
    {
        var backendDir = Path.Combine(_dir, "backend");
        var gameDir = Path.Combine(_dir, "game");
        int port;
        // Started only to learn a port, then stopped, so the first launch gets its connection
        // refused.
        await using (var probe = await BackendHost.StartAsync(backendDir)) port = probe.BaseAddress.Port;

        // Nothing listens on the port now: the session of this launch stays in the outbox.
        RunGame($"http://127.0.0.1:{port}/v", gameDir, "--frames", "120");
        var kept = Directory.GetFiles(Path.Combine(gameDir, "outbox"), "*.json");
        Assert.NotEmpty(kept);
        // Read before the second launch, which is expected to empty the outbox.
        var keptKey = JsonDocument.Parse(File.ReadAllText(kept[0])).RootElement.GetProperty("session").GetProperty("key").GetString();

        await using (var backend = await BackendHost.StartAsync(backendDir))
            RunGame(backend.SdkBaseUrl, gameDir, "--frames", "240");

        var keys = StoredDocuments(backendDir).Select(d => d.GetProperty("session").GetProperty("key").GetString()).ToList();
        // The second launch may store a session of its own, so only the kept key is counted:
        // absent means lost, twice means duplicated.
        Assert.Single(keys, k => k == keptKey);
        Assert.Empty(Directory.GetFiles(Path.Combine(gameDir, "outbox"), "*.json"));
    }

    JsonElement RunGame(string backend, string dataDir, params string[] args) => HeadlessGame.Run(output, backend, dataDir, args);

    internal static List<JsonElement> StoredDocuments(string backendDir)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one.
        using var db = new SqliteConnection($"Data Source={Path.Combine(backendDir, BackendDatabase.FileName)};Mode=ReadOnly");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT document FROM sessions ORDER BY received_at";
        using var reader = command.ExecuteReader();
        var documents = new List<JsonElement>();
        while (reader.Read()) documents.Add(JsonDocument.Parse(reader.GetString(0)).RootElement.Clone());
        return documents;
    }

    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token restores the order of
    /// declaration that the layout checks rely on.
    /// </summary>
    static string[] FieldNames<T>() =>
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();

    static string[] MemberNames(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToArray();
}
