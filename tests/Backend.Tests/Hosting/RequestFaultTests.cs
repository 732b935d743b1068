/*
 * Talks to the backend over a raw socket, because an HTTP client would not send a body this
 * slowly. The test announces a large body, drips it below the minimum rate until the server
 * answers, and then checks the status, the log and that nothing was stored.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Keykeepers.Backend.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Keykeepers.Backend.Tests;

/// <summary>Clients that misbehave on the wire: each costs one short log line, never a stack.</summary>
public sealed class RequestFaultTests
{
    [Fact]
    public async Task A_body_that_arrives_too_slowly_is_one_short_line_and_a_408()
    {
        // Kestrel's default is 240 bytes/s after 5 s; a shorter grace keeps the test short, the path is the same.
        await using var backend = await TestBackend.StartAsync(TestStore.Sqlite, builder => builder.WebHost.ConfigureKestrel(kestrel =>
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(2))));
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, backend.Host.BaseAddress.Port);
        var stream = socket.GetStream();
        // Announces 100,000 bytes but sends only the opening brace, so the server keeps waiting
        // for the rest.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /v6/analytics/session HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n{"));

        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        var buffer = new byte[4096];
        // The read starts before the dripping, so the loop can stop as soon as an answer arrives.
        var reading = stream.ReadAsync(buffer).AsTask();
        while (!reading.IsCompleted && DateTime.UtcNow < until)
        {
            try
            {
                // Six bytes every 250 ms is about 24 bytes per second, a tenth of the required
                // 240.
                await stream.WriteAsync("\"a\":1,"u8.ToArray());
            }
            catch (IOException)
            {
                // A failed write means that the server has closed the connection. The answer may
                // already have arrived, so the pending read is still awaited below.
                break;
            }
            await Task.WhenAny(reading, Task.Delay(250));
        }
        var answer = Encoding.ASCII.GetString(buffer, 0, await reading.WaitAsync(TimeSpan.FromSeconds(5)));
        var lines = await LinesAboutDroppedRequestsAsync(backend);

        Assert.StartsWith("HTTP/1.1 408", answer);
        // The list also holds any message that mentions an exception, so a single entry proves
        // that no second report was logged.
        var line = Assert.Single(lines);
        Assert.Contains("too slowly", line);
        Assert.InRange(Encoding.UTF8.GetByteCount(line), 1, 200);
        var log = string.Join("\n", backend.Logs.Messages);
        Assert.DoesNotContain("unhandled", log, StringComparison.OrdinalIgnoreCase);
        // Stack frames are printed with this prefix.
        Assert.DoesNotContain("   at ", log);
        Assert.Equal(0, backend.Count("sessions"));
    }

    /// <summary>
    /// Waits up to ten seconds for the line about the dropped request, as it may be logged after
    /// the client has its answer. If it never comes, the list lacks it and the caller's assertion
    /// fails.
    /// </summary>
    static async Task<List<string>> LinesAboutDroppedRequestsAsync(TestBackend backend)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until && !backend.Logs.Messages.Any(m => m.Contains("Dropped a request", StringComparison.Ordinal)))
            await Task.Delay(50);
        // Anything else the same failure logs arrives with it.
        await Task.Delay(200);
        return backend.Logs.Messages.Where(m => m.Contains("Dropped a request", StringComparison.Ordinal)
            || m.Contains("exception", StringComparison.OrdinalIgnoreCase)).ToList();
    }
}
