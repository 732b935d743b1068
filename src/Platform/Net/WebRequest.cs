using System.Net.Http.Headers;
using System.Text;

namespace Keykeepers.Platform.Net;

/// <summary>
/// One HTTP exchange, run by a shared client on the thread pool and polled from the main thread:
/// <see cref="IsDone"/> turns true once, after <see cref="Result"/>, <see cref="StatusCode"/>,
/// <see cref="Text"/> and <see cref="Error"/> hold their final values. A request never throws to
/// its caller; every failure ends as a <see cref="WebRequestResult.ConnectionError"/> or a
/// <see cref="WebRequestResult.ProtocolError"/> with an error text.
/// </summary>
public sealed class WebRequest
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // An answer left unread (past its cap, or past its deadline) closes its connection at once:
        // the default drains it for reuse, which lets a hostile server push more at every request.
        MaxResponseDrainSize = 0,
        // Redirects are followed by Run, same origin only: the client's own would take a document,
        // device key and all, to whatever host an answer names.
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own deadline, see Run.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    volatile bool _done;
    Task _task = Task.CompletedTask;

    /// <summary>Deadline of a request started without one of its own.</summary>
    public static TimeSpan DefaultTimeout { get; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Most a JSON answer may hold: the backend's largest real answer (the settings document) is a
    /// few kilobytes, so anything near this is a proxy page or a hostile server.
    /// </summary>
    public const int MaxJsonAnswerBytes = 256 * 1024;

    /// <summary>
    /// Most redirects one request follows, each to the same origin (scheme, host and port) as the
    /// address asked; a redirect elsewhere, or one more, ends the request with the redirect's status.
    /// </summary>
    public const int MaxRedirects = 3;

    /// <summary>Most a promotional video download may hold.</summary>
    public const int MaxVideoAnswerBytes = 64 * 1024 * 1024;

    public string Url { get; }
    public string Method { get; }
    public bool IsDone => _done;
    public WebRequestResult Result { get; private set; }
    public bool IsSuccess => _done && Result == WebRequestResult.Success;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body as UTF-8 text; null when no answer arrived.</summary>
    public string? Text { get; private set; }

    /// <summary>The response body's bytes; null when no answer arrived.</summary>
    public byte[]? Data { get; private set; }

    public string? Error { get; private set; }
    public bool TimedOut { get; private set; }

    /// <summary>
    /// How long the server asked to be left alone (its Retry-After, as seconds or a date), at most
    /// <see cref="MaxRetryAfter"/>; null when it said nothing usable.
    /// </summary>
    public TimeSpan? RetryAfter { get; private set; }

    /// <summary>The longest wait a server's Retry-After is taken at: a hostile one cannot park its client for days.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromMinutes(10);

    /// <summary>The host was reached and refused the connection: nothing listens there, but the network works.</summary>
    public bool Refused { get; private set; }

    WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    /// <summary>
    /// The answer is read up to <paramref name="maxAnswerBytes"/> (default <see cref="MaxJsonAnswerBytes"/>);
    /// a longer one ends the request as a connection error, without keeping what was read.
    /// </summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int maxAnswerBytes = MaxJsonAnswerBytes) =>
        Start(url, HttpMethod.Get, null, null, timeout, maxAnswerBytes);

    /// <summary>A GET with request headers (an Accept naming the representations the caller can read, say).</summary>
    public static WebRequest Get(string url, IReadOnlyDictionary<string, string> headers, TimeSpan? timeout = null, int maxAnswerBytes = MaxJsonAnswerBytes) =>
        Start(url, HttpMethod.Get, null, headers, timeout, maxAnswerBytes);

    /// <summary>Posts <paramref name="jsonBody"/> as UTF-8 bytes with the content type "application/json" unless a header says otherwise.</summary>
    public static WebRequest Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null,
        int maxAnswerBytes = MaxJsonAnswerBytes) =>
        Start(url, HttpMethod.Post, Encoding.UTF8.GetBytes(jsonBody), headers, timeout, maxAnswerBytes);

    /// <summary>Blocks until the request is done or <paramref name="max"/> has passed; true when done.</summary>
    public bool Wait(TimeSpan max)
    {
        try { return _task.Wait(max) || _done; }
        catch (AggregateException) { return _done; }
    }

    static WebRequest Start(string url, HttpMethod method, byte[]? body, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout,
        int maxAnswerBytes)
    {
        var request = new WebRequest(url, method.Method);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestResult.ConnectionError, 0, null, "not an http or https URL");
            return request;
        }
        request._task = Task.Run(() => request.Run(uri, method, body, headers, timeout ?? DefaultTimeout, Math.Max(0, maxAnswerBytes)));
        return request;
    }

    static HttpRequestMessage BuildMessage(Uri uri, HttpMethod method, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (headers == null) return message;
        foreach (var (name, value) in headers)
        {
            if (message.Content != null && name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    async Task Run(Uri uri, HttpMethod method, byte[]? body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, int maxAnswerBytes)
    {
        using var deadline = new CancellationTokenSource(timeout);
        HttpRequestMessage? message = null;
        try
        {
            HttpResponseMessage response;
            var redirects = 0;
            // One deadline for the whole chain of redirects.
            while (true)
            {
                message?.Dispose();
                message = BuildMessage(uri, method, body, headers);
                // Headers first: the body is read by ReadCapped, never buffered whole by the client.
                response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                if (RedirectTarget(uri, method, response) is not { } next || redirects == MaxRedirects) break;
                response.Dispose();
                uri = next;
                redirects++;
            }
            using var _ = response;
            var status = (int)response.StatusCode;
            RetryAfter = RetryAfterOf(response);
            if (IsRedirect(status))
            {
                // Not followed: the answer is the redirect's, whatever the other end would have said.
                Finish(WebRequestResult.ProtocolError, status, null, RedirectRefusal(uri, method, response, redirects));
                return;
            }
            var data = await ReadCapped(response.Content, maxAnswerBytes, deadline.Token).ConfigureAwait(false);
            Data = data;
            var text = data == null ? null : Utf8Text(data);
            if (data == null) Finish(WebRequestResult.ConnectionError, status, null, $"the answer is larger than {maxAnswerBytes} bytes");
            else if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, status, text, null);
            else Finish(WebRequestResult.ProtocolError, status, text, $"HTTP/{status} {response.ReasonPhrase}");
        }
        // Past the deadline any failure is the deadline's doing, whichever exception the client chose to show it.
        catch (Exception e) when (e is OperationCanceledException || (deadline.IsCancellationRequested && e is HttpRequestException or IOException))
        {
            TimedOut = true;
            Finish(WebRequestResult.ConnectionError, 0, null, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            Refused = e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused };
            Finish(WebRequestResult.ConnectionError, 0, null, e.Message);
        }
        finally
        {
            message?.Dispose();
        }
    }

    static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        var wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        if (wait == null) return null;
        return wait < TimeSpan.Zero ? TimeSpan.Zero : wait > MaxRetryAfter ? MaxRetryAfter : wait;
    }

    static string Cut(string host) => host.Length <= 64 ? host : host[..64] + "…";

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// Where a redirect may be followed: the same origin, and for a request with a body only by 307
    /// or 308, which keep the method and the body (the others turn it into a GET without its document).
    /// </summary>
    static Uri? RedirectTarget(Uri from, HttpMethod method, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (!IsRedirect(status) || response.Headers.Location is not { } location) return null;
        if (method != HttpMethod.Get && status is not (307 or 308)) return null;
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        return SameOrigin(from, target) ? target : null;
    }

    static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    static string RedirectRefusal(Uri from, HttpMethod method, HttpResponseMessage response, int redirects)
    {
        var status = (int)response.StatusCode;
        if (redirects == MaxRedirects && RedirectTarget(from, method, response) != null) return $"HTTP/{status}: more than {MaxRedirects} redirects";
        var location = response.Headers.Location;
        if (location == null) return $"HTTP/{status}: a redirect without a location";
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        // The other origin is named by its host only: the rest of a hostile address stays out of the logs.
        return SameOrigin(from, target)
            ? $"HTTP/{status}: a redirect that would drop the request's body is not followed"
            : $"HTTP/{status}: a redirect to another origin ({target.Scheme}://{Cut(target.IdnHost)}) is not followed";
    }

    /// <summary>The body's bytes, or null as soon as it is known to exceed <paramref name="max"/> bytes.</summary>
    static async Task<byte[]?> ReadCapped(HttpContent content, int max, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } declared && declared > max) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The body as text, without the byte-order mark some servers put in front.</summary>
    static string Utf8Text(byte[] data)
    {
        var bom = data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(data, bom, data.Length - bom);
    }

    void Finish(WebRequestResult result, int status, string? text, string? error)
    {
        Result = result;
        StatusCode = status;
        Text = text;
        Error = error;
        _done = true;
    }

    public override string ToString() => $"{Method} {Url}";
}
