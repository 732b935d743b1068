using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keykeepers.Tests.Shared;

/// <summary>A one-route HTTP server on a free loopback port; each request is answered by <see cref="Handler"/>.</summary>
public sealed class LoopbackServer : IDisposable
{
    const int BindAttempts = 20;

    readonly HttpListener _listener;
    readonly Task _loop;

    public string Root { get; }
    public Func<HttpListenerRequest, byte[], (int Status, string Body)> Handler { get; set; } = (_, _) => (200, "ok");
    /// <summary>When set, answers instead of <see cref="Handler"/> with the whole response in its hands (streams, resets, stalls).</summary>
    public Action<HttpListenerContext>? Raw { get; set; }
    public List<(string Method, string Url, string ContentType, byte[] Body)> Received { get; } = new();

    /// <summary>Answers with raw bytes when it returns a body; otherwise <see cref="Handler"/> answers.</summary>
    public Func<HttpListenerRequest, (int Status, byte[] Body)?>? BinaryHandler { get; set; }

    public LoopbackServer()
    {
        // A port found free may be taken by any socket of the machine before the listener binds it
        // (other test processes open connections all the time): take another one then.
        for (var attempt = 1; ; attempt++)
        {
            var root = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(root);
            try
            {
                listener.Start();
                (_listener, Root) = (listener, root);
                break;
            }
            catch (HttpListenerException) when (attempt < BindAttempts)
            {
                listener.Close();
            }
        }
        _loop = Task.Run(Loop);
    }

    static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    /// <summary>
    /// A loopback address where a connection is refused for as long as the returned socket lives:
    /// the port is bound but never listened on, so no other test's server can take it meanwhile.
    /// </summary>
    public static (string Root, IDisposable Hold) RefusingRoot()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/", socket);
    }

    async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        context.Request.InputStream.CopyTo(body);
        lock (Received)
            Received.Add((context.Request.HttpMethod, context.Request.RawUrl ?? "", context.Request.ContentType ?? "", body.ToArray()));
        try
        {
            if (Raw is { } raw) { raw(context); return; }
            var binary = BinaryHandler?.Invoke(context.Request);
            var (status, bytes) = binary ?? Text(context.Request, body.ToArray());
            context.Response.StatusCode = status;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    (int, byte[]) Text(HttpListenerRequest request, byte[] body)
    {
        var (status, text) = Handler(request, body);
        return (status, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Streams <paramref name="bytes"/> bytes of one reused buffer, chunked or with a declared length;
    /// returns how many were written before the client went away (all of them when it read them all).
    /// </summary>
    public static long StreamBody(HttpListenerContext context, int status, long bytes, bool declareLength)
    {
        context.Response.StatusCode = status;
        if (declareLength) context.Response.ContentLength64 = bytes;
        else context.Response.SendChunked = true;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        long sent = 0;
        try
        {
            while (sent < bytes)
            {
                var count = (int)Math.Min(chunk.Length, bytes - sent);
                context.Response.OutputStream.Write(chunk, 0, count);
                sent += count;
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            context.Response.Abort();
        }
        return sent;
    }

    public void Dispose()
    {
        // Close alone: after a Stop, the listener's Close binds the port once more to remove its
        // prefix, and throws when another socket has taken the port in the meantime.
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
