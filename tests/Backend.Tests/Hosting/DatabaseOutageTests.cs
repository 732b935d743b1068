using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>A PostgreSQL server of this test's own, stopped under a running backend and started again.</summary>
public sealed class DatabaseOutageTests : IOnPostgres
{
    const int RequestsDuringOutage = 300;

    [StoreFact]
    public async Task An_outage_answers_503_with_retry_after_and_logs_one_line_when_it_starts_and_one_when_it_ends()
    {
        var server = new PostgresServer();
        await server.InitializeAsync();
        try
        {
            await using var backend = await TestBackend.StartAsync(server);
            (await backend.PostSessionAsync(SessionDocuments.Create())).EnsureSuccessStatusCode();
            var logBefore = LogBytes(backend);

            await server.StopAsync();
            var answers = new ConcurrentBag<(HttpStatusCode Status, string? RetryAfter)>();
            await Parallel.ForEachAsync(Enumerable.Range(0, RequestsDuringOutage), new ParallelOptions { MaxDegreeOfParallelism = 8 },
                async (i, _) =>
                {
                    using var response = (i % 3) switch
                    {
                        0 => await backend.PostSessionAsync(SessionDocuments.Create()),
                        1 => await backend.Http.GetAsync(SdkQuery.Ads("request")),
                        _ => await backend.Http.GetAsync("api/sessions"),
                    };
                    answers.Add((response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
            // Long enough for the probe to fail a few times, which must log nothing more.
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            var loggedDuringOutage = LogBytes(backend) - logBefore;
            await server.RestartAsync();
            var ended = await WaitForLogAsync(backend, "available again");
            using var after = await backend.PostSessionAsync(SessionDocuments.Create());

            Assert.All(answers, answer => Assert.Equal((HttpStatusCode.ServiceUnavailable, DatabaseOutage.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)), answer));
            Assert.Single(backend.Logs.Messages, m => m.Contains("database is unavailable", StringComparison.Ordinal));
            Assert.Contains($"{RequestsDuringOutage} requests were answered 503", ended);
            Assert.InRange(loggedDuringOutage, 1, 1024);
            Assert.DoesNotContain("   at ", string.Join("\n", backend.Logs.Messages));
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
            Assert.Equal(2, backend.Count("sessions"));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    static long LogBytes(TestBackend backend) => backend.Logs.Messages.Sum(m => (long)Encoding.UTF8.GetByteCount(m) + 1);

    static async Task<string> WaitForLogAsync(TestBackend backend, string text)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (backend.Logs.Messages.FirstOrDefault(m => m.Contains(text, StringComparison.Ordinal)) is { } line) return line;
            await Task.Delay(50);
        }
        throw new TimeoutException($"no log line with \"{text}\" in:\n" + string.Join("\n", backend.Logs.Messages));
    }
}
