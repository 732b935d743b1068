using System.Net;
using System.Text;
using Keykeepers.Backend;
using Plexa.Core;
using Plexa.Services;
using Keykeepers.Tests.Shared;
using Microsoft.Extensions.Logging;
using PlatformLevel = Keykeepers.Platform.Logging.LogLevel;

namespace Plexa.Tests.Services;

/// <summary>
/// The SDK plays several sessions against a backend that misbehaves in one way, then launches
/// again against the real backend: nothing throws, what it reads stays bounded, and every session
/// arrives once (unless the backend called it bad).
/// </summary>
public sealed class SdkFaultyBackendTests : IAsyncDisposable
{
    const int Sessions = 3;
    const long HugeAnswer = 1L << 30;

    readonly SdkScene _scene = new() { QuitWait = TimeSpan.FromMilliseconds(300) };
    readonly ManualResetEventSlim _release = new();
    readonly string _backendDir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"), "backend");
    readonly Lock _streamedLock = new();

    /// <summary>
    /// This run's requests go under a path of its own: a client of another test process that still
    /// talks to an earlier server of this port is answered "not found", not by the fault.
    /// </summary>
    readonly string _prefix = "/" + Guid.NewGuid().ToString("N") + "/";
    long _largestStreamed;

    /// <summary>Another origin a redirect may name; it would take any document and say "stored".</summary>
    readonly LoopbackServer _elsewhere = new() { Handler = (_, _) => (200, "{\"data\":{\"status\":\"stored\"}}") };

    public async ValueTask DisposeAsync()
    {
        _release.Set();
        _scene.Dispose();
        _elsewhere.Dispose();
        await Task.Yield();
        try { Directory.Delete(Path.GetDirectoryName(_backendDir)!, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Faults => new()
    {
        "500", "429", "reset", "garbage", "delay 40 s", "404", "400", "200 garbage", "huge",
        "503 retry after", "302 elsewhere", "307 elsewhere", "307 same origin", "redirect loop",
    };

    static void Redirect(HttpListenerResponse response, int status, string location)
    {
        response.StatusCode = status;
        response.RedirectLocation = location;
        response.Close();
    }

    void Answer(HttpListenerContext context, string fault)
    {
        var response = context.Response;
        if (context.Request.RawUrl?.StartsWith(_prefix, StringComparison.Ordinal) != true)
        {
            response.StatusCode = 404;
            response.Close();
            return;
        }
        switch (fault)
        {
            case "reset": response.Abort(); return;
            case "302 elsewhere": Redirect(response, 302, _elsewhere.Root + "v6/session"); return;
            case "307 elsewhere": Redirect(response, 307, _elsewhere.Root + "v6/session"); return;
            case "307 same origin" when !context.Request.RawUrl.EndsWith("/moved", StringComparison.Ordinal):
                Redirect(response, 307, _prefix + "moved");
                return;
            case "redirect loop": Redirect(response, 307, context.Request.RawUrl); return;
            case "503 retry after": response.AddHeader("Retry-After", "5"); break;
            case "delay 40 s": _release.Wait(TimeSpan.FromSeconds(40)); break;
            case "huge":
                var sent = LoopbackServer.StreamBody(context, 200, HugeAnswer, declareLength: false);
                lock (_streamedLock) _largestStreamed = Math.Max(_largestStreamed, sent);
                return;
        }
        var (status, body) = fault switch
        {
            "500" => (500, "{\"error\":\"internal\"}"),
            // Followed to the same origin, where the moved address is down: nothing acknowledged, nothing lost.
            "307 same origin" => (503, ""),
            "503 retry after" => (503, "{\"error\":\"the database is unavailable; try again later\"}"),
            "429" => (429, ""),
            "garbage" => (502, "\u0001\u00ff<<garbage\r\nINFO forged"),
            "404" => (404, "<html>Not Found</html>"),
            "400" => (400, "{\"error\":\"session is missing\"}"),
            "200 garbage" => (200, "<html><body>Welcome to the hotel network</body></html>"),
            _ => (200, "{\"data\":{\"status\":\"stored\"}}"),
        };
        try
        {
            response.StatusCode = status;
            response.OutputStream.Write(Encoding.UTF8.GetBytes(body));
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    void AssertRedirectsBounded(string fault, LoopbackServer fake)
    {
        List<string> posts;
        lock (fake.Received) posts = fake.Received.Where(r => r.Method == "POST").Select(r => r.Url).ToList();
        var tries = _scene.Logs.Count(l => l.Text.Contains("session post failed"));
        if (fault == "redirect loop") Assert.InRange(posts.Count, tries, tries * (1 + Keykeepers.Platform.Net.WebRequest.MaxRedirects));
        if (fault == "307 same origin") Assert.Equal(posts.Count(u => !u.EndsWith("/moved", StringComparison.Ordinal)), posts.Count(u => u.EndsWith("/moved", StringComparison.Ordinal)));
        // The sessions take 5.6 s of the engine's clock (60 frames a second): asked to wait 5 s after each
        // refusal, the delivery posts twice at most, where its own backoff and each close would post five times.
        if (fault == "503 retry after") Assert.InRange(tries, 1, 2);
    }

    void Launch() =>
        _scene.Launch(root => root.GetComponentInChildren<RequestManager>()!.Timeout = TimeSpan.FromSeconds(1));

    /// <summary>Frames of play with real time passing, so answers arrive and backoffs run out.</summary>
    void Play(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scene.Tick();
            Thread.Sleep(2);
        }
    }

    [Theory, MemberData(nameof(Faults))]
    public async Task Against_a_faulty_backend_the_game_runs_on_and_every_session_reaches_the_real_one_once_afterwards(string fault)
    {
        var keys = new List<string>();
        // The scene runs on this thread, so its allocations are this thread's; the process-wide count
        // would also hold whatever the tests running beside this one allocate. The answers are read
        // on the thread pool: what the fake server got out of its huge answer shows they stay capped.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        using (var fake = new LoopbackServer { Raw = c => Answer(c, fault) })
        {
            _scene.Options = new SdkOptions { Backend = fake.Root + _prefix[1..] + "v" };
            Launch();
            Play(2);
            for (var s = 0; s < Sessions; s++)
            {
                keys.Add(_scene.Analytics.GetSession().key!);
                _scene.Root.OnGameStarted(s + 1);
                Play(20);
                _scene.Root.OnGameFinished(true, 0f);
                _scene.Engine.Pause(true);
                Play(90);
                _scene.Engine.Pause(false);
                Play(2);
            }
            keys.Add(_scene.Analytics.GetSession().key!);
            Assert.Equal(0, _scene.Engine.ExceptionCount);
            _scene.Quit();
            lock (fake.Received) Assert.NotEmpty(fake.Received);
            // Another origin hears nothing, whatever the redirect; a loop costs a few requests per post, not fifty.
            lock (_elsewhere.Received) Assert.Empty(_elsewhere.Received);
            AssertRedirectsBounded(fault, fake);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated / (1024 * 1024)} MiB allocated while the backend misbehaved");
        lock (_streamedLock) Assert.True(_largestStreamed < 64L * 1024 * 1024, $"{_largestStreamed} bytes of one huge answer taken from the server");
        Assert.DoesNotContain(_scene.Logs, l => l.Text.Contains("forged") || l.Text.Contains("hotel"));

        await using (var backend = await BackendHost.StartAsync(_backendDir, 0, b => b.Logging.SetMinimumLevel(LogLevel.Warning)))
        {
            _scene.Options = new SdkOptions { Backend = backend.SdkBaseUrl };
            Launch();
            Assert.True(_scene.TickUntil(() => _scene.OutboxFiles().Length == 0 && !_scene.Analytics.IsPosting, 20));
            Assert.Equal(0, _scene.Engine.ExceptionCount);
            _scene.Quit();

            var stored = StoredSessions.Keys(backend.DatabasePath);
            Assert.Equal(stored.Count, stored.Distinct().Count());
            if (fault == "400")
            {
                Assert.DoesNotContain(stored, keys.Contains);
                Assert.True(_scene.Logs.Count(l => l.Level == PlatformLevel.Warning && l.Text.Contains("refused session")) >= Sessions);
            }
            else Assert.All(keys, k => Assert.Single(stored, k));
        }
    }
}
