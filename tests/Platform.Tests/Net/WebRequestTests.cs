/*
 * Exercises WebRequest end to end over real HTTP, mostly against a loopback server that each test
 * starts and disposes itself. A test scripts the server's answer, either as a status and body
 * through Handler or by driving the listener context through Raw, then starts a request and blocks
 * in Wait before reading the outcome. The server's delegates run while the test is blocked, so
 * tests that share variables with them coordinate through events. Together the cases separate
 * answers that carry an error status from requests that end without a usable answer.
 */
using Keykeepers.Tests.Shared;
using System.Text;
using Keykeepers.Platform.Net;

namespace Keykeepers.Platform.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Bounds how long a test blocks in Wait, separately from the request's own timeout; a request
    /// that hangs makes Wait's assertion fail instead of stalling the run.
    /// </summary>
    static readonly TimeSpan Max = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_get_reports_status_and_body_only_once_done()
    {
        using var server = new LoopbackServer { Handler = (_, _) => (200, "{\"data\":1}") };
        var request = WebRequest.Get(server.Root + "v6/ping");
        Assert.True(request.Wait(Max));
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"data\":1}", request.Text);
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_post_sends_its_json_as_utf8_bytes_with_the_json_content_type()
    {
        using var server = new LoopbackServer();
        // The non-ASCII letters make characters and bytes differ: these 16 characters take 19
        // bytes in UTF-8, so a body sent in another encoding fails the byte comparison.
        const string body = "{\"name\":\"Zoë 鍵\"}";
        var request = WebRequest.Post(server.Root + "v6/analytics/session", body);
        Assert.True(request.Wait(Max));
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/json", received.ContentType);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.Body);
    }

    [Theory]
    [InlineData("5", 5.0)]
    [InlineData("0", 0.0)]
    [InlineData("in 30 s", 30.0)]
    [InlineData("a day ago", 0.0)]
    [InlineData("99999999", 600.0)]
    [InlineData("soon", null)]
    [InlineData(null, null)]
    public void A_retry_after_is_read_as_seconds_or_a_date_and_bounded(string? header, double? seconds)
    {
        using var server = new LoopbackServer
        {
            Raw = c =>
            {
                // Dates are worked out when the request arrives, because attribute arguments must
                // be constants and the wait is measured from now. A null header falls through to
                // the last arm and is then not sent at all.
                var value = header switch
                {
                    "in 30 s" => DateTimeOffset.UtcNow.AddSeconds(30).ToString("R"),
                    "a day ago" => DateTimeOffset.UtcNow.AddDays(-1).ToString("R"),
                    _ => header,
                };
                c.Response.StatusCode = 503;
                if (value != null) c.Response.AddHeader("Retry-After", value);
                c.Response.Close();
            },
        };
        var request = WebRequest.Get(server.Root);
        Assert.True(request.Wait(Max));
        Assert.Equal(503, request.StatusCode);
        // The upper bound has no slack: 99999999 must come back as no more than 600 seconds, and a
        // past date as no more than zero.
        if (seconds == null) Assert.Null(request.RetryAfter);
        // A date is whole seconds: it may land a second short of the wait it meant.
        else Assert.InRange(request.RetryAfter!.Value.TotalSeconds, seconds.Value - 1.5, seconds.Value);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_is_a_protocol_error_that_keeps_the_answer(int status)
    {
        using var server = new LoopbackServer { Handler = (_, _) => (status, "{\"error\":\"no\"}") };
        var request = WebRequest.Get(server.Root);
        Assert.True(request.Wait(Max));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("{\"error\":\"no\"}", request.Text);
        Assert.NotNull(request.Error);
        Assert.False(request.IsSuccess);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void Unreachable_or_malformed_addresses_end_as_connection_errors(string kind)
    {
        var (refusing, hold) = LoopbackServer.RefusingRoot();
        // Disposed only when the method returns, after the request has ended and been checked.
        using var _ = hold;
        var url = kind == "refused" ? refusing : kind;
        var request = WebRequest.Get(url);
        Assert.True(request.Wait(Max));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No HTTP answer arrived, so the status stays at zero.
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_ends_as_a_timeout()
    {
        // Declared before the server so that it is disposed after it, as the handler waits on it.
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer { Handler = (_, _) => { gate.Wait(TimeSpan.FromSeconds(5)); return (200, "late"); } };
        var request = WebRequest.Get(server.Root, TimeSpan.FromMilliseconds(200));
        Assert.True(request.Wait(Max));
        // Releases the handler at once rather than leaving it blocked for the rest of its 5
        // seconds.
        gate.Set();
        // Result alone can't tell a timeout from a refused connection, as both are
        // ConnectionError.
        Assert.True(request.TimedOut);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(500, false)]
    [InlineData(500, true)]
    public void An_answer_past_the_cap_fails_without_being_read_whole(int status, bool declareLength)
    {
        const long body = 300L * 1024 * 1024;
        long sent = -1;
        using var streamed = new ManualResetEventSlim();
        // Only this test's path gets the stream: a client of another process still talking to an
        // earlier server of this port must not be counted.
        var path = "/" + Guid.NewGuid().ToString("N");
        using var server = new LoopbackServer
        {
            Raw = c =>
            {
                if (c.Request.RawUrl != path) { c.Response.StatusCode = 404; c.Response.Close(); return; }
                // The count must be stored before the event is set: the test reads it only after
                // that event, and the initial -1 would pass the size check below.
                sent = LoopbackServer.StreamBody(c, status, body, declareLength);
                streamed.Set();
            },
        };
        var request = WebRequest.Get(server.Root + path[1..]);
        Assert.True(request.Wait(TimeSpan.FromSeconds(60)));
        // Exceeding the cap outranks the status: even a 500 ends as ConnectionError without text,
        // where a short 500 is a ProtocolError that keeps its body.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Text);
        Assert.Contains("larger than", request.Error);
        // What the server got out before the client hung up is the client's reads plus the socket
        // buffers: a client reading the whole answer would let all of it through. (The process's
        // allocations would tell the same, but other tests allocate in it at the same time.)
        Assert.True(streamed.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(sent < 64L * 1024 * 1024, $"{sent} of {body} bytes taken from the server for a capped answer");
    }

    [Fact]
    public void An_answer_at_the_cap_is_read()
    {
        // The cap is inclusive: a body of exactly that many bytes still succeeds.
        using var server = new LoopbackServer { Raw = c => LoopbackServer.StreamBody(c, 200, WebRequest.MaxJsonAnswerBytes, false) };
        var request = WebRequest.Get(server.Root);
        Assert.True(request.Wait(Max));
        Assert.True(request.IsSuccess);
        // Length counts characters while the cap counts bytes, so this equality needs a streamed
        // body whose bytes each decode to one character.
        Assert.Equal(WebRequest.MaxJsonAnswerBytes, request.Text!.Length);
    }
}
