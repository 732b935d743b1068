using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Keykeepers.Backend.Hosting;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>Drives a backend through a database outage the test causes, and checks what it answered and logged.</summary>
public sealed class OutageProbe(TestBackend backend)
{
    readonly ConcurrentBag<(HttpStatusCode Status, string? RetryAfter)> _answers = [];
    long _logBefore;

    public int Refused => _answers.Count;

    /// <summary>Call just before the outage begins.</summary>
    public void Begin() => _logBefore = LogBytes();

    /// <summary>Session posts, ad requests and dashboard reads in turn, a few at a time; only the first kind when <paramref name="postsOnly"/>.</summary>
    public Task RequestAsync(int count, bool postsOnly = false) =>
        Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            using var response = (postsOnly ? 0 : i % 3) switch
            {
                0 => await backend.PostSessionAsync(SessionDocuments.Create()),
                1 => await backend.Http.GetAsync(SdkQuery.Ads("request")),
                _ => await backend.Http.GetAsync("api/sessions"),
            };
            _answers.Add((response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(CultureInfo.InvariantCulture)));
        });

    public long LoggedSinceBegin => LogBytes() - _logBefore;

    /// <summary>Call after the test has ended the outage: waits for the line that says so and checks the whole outage.</summary>
    public async Task AssertOneOutageAsync(long loggedDuringOutage)
    {
        var ended = await WaitForLogAsync("available again");
        try
        {
            Assert.All(_answers, answer => Assert.Equal(
                (HttpStatusCode.ServiceUnavailable, DatabaseOutage.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture)), answer));
            Assert.Single(backend.Logs.Messages, m => m.Contains("database is unavailable", StringComparison.Ordinal));
            Assert.Contains($"{Refused} requests were answered 503", ended);
            Assert.InRange(loggedDuringOutage, 1, 1024);
            Assert.DoesNotContain("   at ", string.Join("\n", backend.Logs.Messages));
        }
        catch (Xunit.Sdk.XunitException failure)
        {
            // What the backend logged is what tells one outage from a flapping one.
            throw new Xunit.Sdk.XunitException(failure.Message + "\nThe backend logged:\n" + string.Join("\n", backend.Logs.Messages));
        }
    }

    // Kestrel's warning that its heartbeat ran late says the machine is busy (tests run side by side), not the outage.
    long LogBytes() => backend.Logs.Messages.Where(m => !m.Contains("heartbeat", StringComparison.OrdinalIgnoreCase))
        .Sum(m => (long)Encoding.UTF8.GetByteCount(m) + 1);

    async Task<string> WaitForLogAsync(string text)
    {
        // The probe runs once a second, but on a loaded machine its timer and write can lag far behind.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        while (DateTime.UtcNow < until)
        {
            if (backend.Logs.Messages.FirstOrDefault(m => m.Contains(text, StringComparison.Ordinal)) is { } line) return line;
            await Task.Delay(50);
        }
        throw new TimeoutException($"no log line with \"{text}\" in:\n" + string.Join("\n", backend.Logs.Messages));
    }
}
