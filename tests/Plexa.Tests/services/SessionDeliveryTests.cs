/*
 * Runs a SessionDelivery against a loopback server and an outbox folder under the temporary path,
 * and checks what is posted, kept, dropped and logged. The delivery posts through Send, which
 * queues each request with its callback in _sent; the delivery hears of no answer until the test
 * calls Complete. A test therefore sets the server's answer, calls the delivery, calls Complete
 * and then looks at the outbox, the folder and RetryDelay. Time is a number the test passes in, so
 * waits of a minute are stepped through without sleeping.
 */
using System.Text;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Net;
using Plexa.Services;
using Keykeepers.Tests.Shared;

namespace Plexa.Tests.Services;

/// <summary>The delivery on an outbox in a temporary folder, posting to a loopback server.</summary>
public sealed class SessionDeliveryTests : IDisposable
{
    const string Stored = "{\"data\":{\"status\":\"stored\"}}";

    /// <summary>
    /// The unique part is the parent folder's name, so a test can put a file beside the outbox and
    /// Dispose still removes both.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"), "outbox");
    readonly LoopbackServer _server = new() { Handler = (_, _) => (200, Stored) };
    readonly Log _log = new() { WriteToConsole = false };
    readonly List<(LogLevel Level, string Text)> _lines = new();
    /// <summary>
    /// Posts started but not yet reported back to the delivery, in the order they were started.
    /// </summary>
    readonly List<(WebRequest Request, Action<WebRequest> Finished)> _sent = new();

    public SessionDeliveryTests() => _log.Written += (level, text) => _lines.Add((level, text));

    public void Dispose()
    {
        _server.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true);
    }

    SessionDelivery NewDelivery() => new(_dir, Send, _log);

    WebRequest Send(string json, Action<WebRequest> finished)
    {
        // The 5 second timeout is shorter than the 10 seconds Complete waits, so a stalled post
        // ends as a failed request before that assertion gives up.
        var request = WebRequest.Post(_server.Root + "v6/analytics/session", json, timeout: TimeSpan.FromSeconds(5));
        _sent.Add((request, finished));
        return request;
    }

    /// <summary>Waits for every post started so far and hands each its answer, as the request manager would.</summary>
    void Complete()
    {
        // Count is read again on each turn, so a post that a callback starts is completed in the
        // same pass; a foreach would throw when the list grew.
        for (var i = 0; i < _sent.Count; i++)
        {
            var (request, finished) = _sent[i];
            Assert.True(request.Wait(TimeSpan.FromSeconds(10)));
            finished(request);
        }
        _sent.Clear();
    }

    List<string> Posted()
    {
        // The server adds to Received on its own tasks under this same lock.
        lock (_server.Received) return _server.Received.Select(r => Encoding.UTF8.GetString(r.Body)).ToList();
    }

    /// <summary>
    /// Status, body, and whether the document must stay. A 200 is no proof of storage by itself:
    /// without an acknowledging status in the JSON the document is kept.
    /// </summary>
    public static TheoryData<int, string, bool> Answers => new()
    {
        { 400, "{\"error\":\"session is missing\"}", false },
        { 413, "{\"error\":\"too large\"}", false },
        { 415, "{\"error\":\"json only\"}", false },
        { 422, "{\"error\":\"bad\"}", false },
        { 404, "<html>Not Found</html>", true },
        { 401, "<html>Sign in</html>", true },
        { 403, "Forbidden", true },
        { 408, "", true },
        { 429, "{}", true },
        { 500, "{}", true },
        { 503, "", true },
        { 200, "<html>captive portal</html>", true },
        { 200, "{}", true },
        { 200, "{\"data\":{\"status\":\"refused\"}}", true },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Only_an_answer_that_calls_the_document_bad_drops_it_and_every_other_failure_keeps_it(int status, string body, bool kept)
    {
        _server.Handler = (_, _) => (status, body);
        var delivery = NewDelivery();
        delivery.Close("s1", "{\"n\":1}");
        Complete();

        Assert.Equal(kept ? 1 : 0, delivery.Outbox.Count);
        Assert.Equal(kept ? 1 : 0, Directory.GetFiles(_dir, "*.json").Length);
        // A refused document leaves no wait behind, while a kept one starts the backoff at one
        // second.
        Assert.Equal(kept ? 1f : 0f, delivery.RetryDelay);
        Assert.Equal(!kept, _lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("refused session")));
        // Answer bodies must stay out of the log. Every string contains the empty string, so an
        // empty body is swapped for a control character to keep the check meaningful.
        Assert.DoesNotContain(_lines, l => l.Text.Contains(body.Length > 0 ? body : "\u0001"));
    }

    [Theory]
    [InlineData("stored")]
    [InlineData("duplicate")]
    public void The_backends_acknowledgement_takes_the_document_out(string answer)
    {
        _server.Handler = (_, _) => (200, "{\"data\":{\"status\":\"" + answer + "\"}}");
        var delivery = NewDelivery();
        delivery.Close("s1", "{\"n\":1}");
        Complete();
        Assert.Equal(0, delivery.Outbox.Count);
        Assert.Empty(Directory.GetFiles(_dir, "*.json"));
    }

    [Fact]
    public void The_open_sessions_checkpoint_replaces_the_last_one_and_waits_for_the_close_while_closed_ones_go()
    {
        var delivery = NewDelivery();
        delivery.Checkpoint("open", "{\"games\":1}");
        delivery.Close("closed", "{\"closed\":true}");
        delivery.Checkpoint("open", "{\"games\":2}");
        Complete();
        // Nothing has failed, so no backoff explains the silence at 100: the checkpoint is held
        // back because its session is still open.
        delivery.Update(100);
        Complete();

        Assert.Equal(["{\"closed\":true}"], Posted());
        Assert.Equal("{\"games\":2}", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "*.json"))));

        delivery.Close("open", "{\"games\":3}");
        Complete();
        Assert.Equal(["{\"closed\":true}", "{\"games\":3}"], Posted());
        Assert.Empty(Directory.GetFiles(_dir, "*.json"));
    }

    [Fact]
    public void A_checkpoint_left_by_a_run_that_was_killed_is_posted_once_by_the_next_run()
    {
        // This delivery is simply abandoned without a Close, which leaves its last checkpoint on
        // disk for the next one to load.
        var killed = NewDelivery();
        killed.Checkpoint("k", "{\"games\":1}");
        killed.Checkpoint("k", "{\"games\":2}");

        var next = NewDelivery();
        next.RetryNow(0);
        Complete();
        // A later step would show a second post if the answered document were still queued.
        next.Update(100);
        Complete();

        Assert.Equal(["{\"games\":2}"], Posted());
        Assert.Equal(0, next.Outbox.Count);
    }

    [Fact]
    public void Failures_back_off_doubling_up_to_a_minute_and_a_success_resets_the_wait()
    {
        var status = 503;
        _server.Handler = (_, _) => (status, "{}");
        var delivery = NewDelivery();
        delivery.Close("s", "{}");
        Complete();
        var now = 0.0;
        var delays = new List<float> { delivery.RetryDelay };
        for (var i = 0; i < 7; i++)
        {
            // Steps to just before the wait ends, then just after. With a delay of 1, 0.99 posts
            // nothing and 1.01 posts; that failure makes the delay 2, so the next pair is 3.00 and
            // 3.02.
            delivery.Update(now += delivery.RetryDelay - 0.01);
            Assert.False(delivery.IsPosting);
            delivery.Update(now += 0.02);
            Complete();
            delays.Add(delivery.RetryDelay);
        }
        // The first value comes from Close and the other seven from the loop. Doubling 32 would
        // give 64, which is capped at 60.
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f, 60f, 60f], delays);

        status = 200;
        _server.Handler = (_, _) => (status, Stored);
        delivery.Update(now += 61);
        Complete();
        Assert.Equal(0f, delivery.RetryDelay);
        Assert.Equal(0, delivery.Outbox.Count);
    }

    /// <summary>
    /// Retry-After counts for 503 and 429 and may exceed the backoff's 60 second cap, as 120 does.
    /// A 500 does not get to set the wait.
    /// </summary>
    [Theory]
    [InlineData(503, "5", 5f)]
    [InlineData(429, "12", 12f)]
    [InlineData(503, "120", 120f)]
    // No wait asked for (or not by a busy backend): the usual backoff, which a resume may cut short.
    [InlineData(503, "0", 1f)]
    [InlineData(500, "30", 1f)]
    public void A_busy_backends_retry_after_is_kept_to_by_the_backoff_a_resume_and_the_quit_step(int status, string retryAfter, float wait)
    {
        var down = true;
        // Raw is used because Handler can return only a status and a body, not a header.
        _server.Raw = c =>
        {
            c.Response.StatusCode = down ? status : 200;
            if (down) c.Response.AddHeader("Retry-After", retryAfter);
            else c.Response.OutputStream.Write(Encoding.UTF8.GetBytes(Stored));
            c.Response.Close();
        };
        var delivery = NewDelivery();
        delivery.Close("s", "{}");
        Complete();
        Assert.Equal(wait, delivery.RetryDelay);
        Assert.Equal(1, delivery.Outbox.Count);

        var early = wait - 0.1;
        delivery.Update(early);
        Assert.False(delivery.IsPosting);
        // Only a wait the backend asked for binds RetryNow and FlushOnQuit; in the one-second rows
        // RetryNow would be free to post.
        if (wait > 1f)
        {
            delivery.RetryNow(early);
            Assert.False(delivery.IsPosting);
            Assert.False(delivery.FlushOnQuit(TimeSpan.FromSeconds(2), early));
        }
        Assert.Single(Posted());

        down = false;
        delivery.Update(wait + 0.1);
        Assert.True(delivery.IsPosting);
        Complete();
        Assert.Equal(0, delivery.Outbox.Count);
        Assert.Equal(2, Posted().Count);
    }

    [Fact]
    public void A_link_in_the_outbox_to_the_settings_file_is_never_posted()
    {
        Directory.CreateDirectory(_dir);
        var settings = Path.Combine(Path.GetDirectoryName(_dir)!, "local.settings.json");
        File.WriteAllText(settings, "{\"SDK_KEY\":\"secret-token-123\"}");
        // The link has a well-formed session name and the lowest number, so its name alone would
        // not keep it out.
        File.CreateSymbolicLink(Path.Combine(_dir, "000000000001-stolen.json"), settings);
        File.WriteAllText(Path.Combine(_dir, "000000000002-real.json"), "{\"real\":1}");

        var delivery = NewDelivery();
        delivery.RetryNow(0);
        Complete();

        Assert.Equal(["{\"real\":1}"], Posted());
        Assert.Equal(0, delivery.Outbox.Count);
        Assert.True(File.Exists(settings));
    }
}
