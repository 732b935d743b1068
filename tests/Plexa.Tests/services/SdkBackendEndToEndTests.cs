/*
 * Plays sessions and cross-promotion ads against a real backend process-in-test, then reads the
 * backend's database file to see what was kept. StartBackend must run before Launch, since it puts
 * the backend's address into the scene's options. Data goes from the game events to a session
 * document, through the outbox on disk, to the database, and each test checks both ends of that
 * path. The backend can be stopped and started again over the same directory, so its stored data
 * carries over.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Keykeepers.Backend;
using Plexa.Core;
using Plexa.Services;
using Microsoft.Extensions.Logging;

namespace Plexa.Tests.Services;

/// <summary>The SDK, headless, posting to the real backend over loopback HTTP.</summary>
public sealed class SdkBackendEndToEndTests : IAsyncDisposable
{
    /// <summary>
    /// A fresh directory for each test, so counts in the database start from zero. The cleanup
    /// removes its parent, the uniquely named folder.
    /// </summary>
    readonly string _backendDir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"), "backend");
    readonly SdkScene _scene = new();
    BackendHost? _backend;

    async Task StartBackend()
    {
        _backend = await BackendHost.StartAsync(_backendDir, 0, b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        // NormaliseBase gives null for an address it refuses. Checking here makes a bad address
        // fail at once and not as a document that never arrives.
        Assert.NotNull(RequestManager.NormaliseBase(_backend.SdkBaseUrl));
        _scene.Options = new SdkOptions { Backend = _backend.SdkBaseUrl };
    }

    async Task StopBackend()
    {
        await _backend!.DisposeAsync();
        // Cleared so that DisposeAsync does not dispose the same host a second time.
        _backend = null;
    }

    /// <summary>
    /// The order matters: the scene stops posting first, then the backend lets go of its database,
    /// and only then can the directory be deleted. A leftover or missing directory raises an
    /// IOException and does not fail the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _scene.Dispose();
        if (_backend != null) await StopBackend();
        try { Directory.Delete(Path.GetDirectoryName(_backendDir)!, recursive: true); }
        catch (IOException) { }
    }

    void PlayOneWinningLevelAndQuit()
    {
        _scene.Launch();
        _scene.Tick(20);
        _scene.Root.OnGameStarted(1);
        _scene.Tick(60);
        _scene.Root.OnGameFinished(true, 0f);
        _scene.Tick();
        // The quit's own bound is a player's; on a loaded machine the loopback post may take longer,
        // and these tests are about where the document ends up. A refused post still ends the wait at once.
        _scene.Analytics.QuitWait = TimeSpan.FromMinutes(1);
        _scene.Quit();
    }

    List<JsonNode> StoredDocuments() => StoredSessions.Read(Path.Combine(_backendDir, "backend.db"));

    [Fact]
    public async Task A_played_level_reaches_the_backend_as_one_session_document_at_quit()
    {
        await StartBackend();
        PlayOneWinningLevelAndQuit();

        var document = Assert.Single(StoredDocuments()).AsObject();
        // Compares names and their order, so a field added to AppData but not stored, or stored
        // under another name, fails here.
        Assert.Equal(FieldNames<AppData>(), document.Select(m => m.Key));
        var session = document["session"]!.AsObject();
        Assert.Equal(FieldNames<SessionData>(), session.Select(m => m.Key));
        var game = Assert.Single(session["games"]!.AsArray())!;
        Assert.Equal("WIN", (string)game["status"]!);
        Assert.Equal(1, (int)session["nb_win"]!);
        // A finished game is counted under its result only, so the one win leaves nb_start at 0.
        Assert.Equal(0, (int)session["nb_start"]!);
        Assert.Equal("keykeepers", (string)document["game_key"]!);
        Assert.Empty(_scene.OutboxFiles());
    }

    [Fact]
    public async Task A_session_kept_while_the_backend_was_down_arrives_on_the_next_launch_once()
    {
        // Starting and then stopping leaves the scene with a valid address where nobody answers
        // any more.
        await StartBackend();
        await StopBackend();
        PlayOneWinningLevelAndQuit();
        var kept = Assert.Single(_scene.OutboxFiles());
        // The key is read now because the file goes away once it is delivered; it is what
        // identifies this session later.
        var key = (string)JsonNode.Parse(File.ReadAllText(kept))!["session"]!["key"]!;

        await StartBackend();
        _scene.Launch();
        Assert.True(_scene.TickUntil(() => _scene.OutboxFiles().Length == 0));
        // The first wait covered the kept session. Pausing sends the new launch's own session, so
        // the backend ends with two documents.
        _scene.Engine.Pause(true);
        Assert.True(_scene.TickUntil(() => _scene.OutboxFiles().Length == 0 && !_scene.Analytics.IsPosting));

        var documents = StoredDocuments();
        Assert.Equal(2, documents.Count);
        // Exactly one document has the kept key: a second delivery would make two, a lost one
        // none.
        Assert.Single(documents, d => (string)d["session"]!["key"]! == key);
        Assert.Equal("WIN", (string)documents.Single(d => (string)d["session"]!["key"]! == key)["session"]!["games"]![0]!["status"]!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cross_promotion_of_a_player_who_refused_consent_is_counted_on_the_backend_but_keeps_no_device(bool consented)
    {
        await StartBackend();
        _scene.WithCrossPromo = true;
        _scene.Launch();
        // Both answers are given before any frame runs, so the ad request made during the ticks
        // below already follows them.
        _scene.Data.SetGdprAnalytics(consented);
        _scene.Data.SetGdprAds(consented);
        var promo = _scene.Root.GetComponentInChildren<Ads>()!;

        Assert.True(_scene.TickUntil(() => promo.ad != null));
        promo.Show();
        Assert.True(_scene.TickUntil(() => AdEvents("display") == 1));
        promo.button.Click();
        Assert.True(_scene.TickUntil(() => AdEvents("click") == 1));

        var identified = Scalar("SELECT COUNT(*) FROM ad_events WHERE device_id IS NOT NULL");
        if (consented)
        {
            Assert.Equal(1, Scalar("SELECT COUNT(*) FROM devices"));
            // With consent, the events that name a device must be as many as all events, so none
            // was stored anonymously.
            Assert.Equal(AdEvents(null), identified);
        }
        else
        {
            // The waits above already saw one display and one click, so the refusal removes the
            // device and not the count.
            Assert.Equal(0, Scalar("SELECT COUNT(*) FROM devices"));
            Assert.Equal(0, identified);
            Assert.Equal(0, promo.ad!.device_id);
        }
    }

    /// <summary>
    /// A null action counts the events of every kind.
    /// </summary>
    long AdEvents(string? action) =>
        Scalar("SELECT COUNT(*) FROM ad_events" + (action is null ? "" : $" WHERE action = '{action}'"));

    long Scalar(string sql)
    {
        // Without pooling the file is released as soon as the connection is disposed; a pooled one
        // could still hold it when the directory is deleted.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_backendDir, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes public instance fields only, properties not included, in the order reflection gives
    /// them; the documents are expected to list them the same way.
    /// </summary>
    static IEnumerable<string> FieldNames<T>() =>
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
}
