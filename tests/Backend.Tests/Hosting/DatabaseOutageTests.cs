using System.Net;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>A PostgreSQL server of this test's own, stopped under a running backend and started again.</summary>
public sealed class DatabaseOutageTests : IOnPostgres
{
    [StoreFact]
    public async Task An_outage_answers_503_with_retry_after_and_logs_one_line_when_it_starts_and_one_when_it_ends()
    {
        var server = new PostgresServer();
        await server.InitializeAsync();
        try
        {
            await using var backend = await TestBackend.StartAsync(server);
            (await backend.PostSessionAsync(SessionDocuments.Create())).EnsureSuccessStatusCode();
            var outage = new OutageProbe(backend);

            outage.Begin();
            await server.StopAsync();
            await outage.RequestAsync(300);
            // Long enough for the probe to fail a few times, which must log nothing more.
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            var logged = outage.LoggedSinceBegin;
            await server.RestartAsync();
            await outage.AssertOneOutageAsync(logged);

            using var after = await backend.PostSessionAsync(SessionDocuments.Create());
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
            Assert.Equal(2, backend.Count("sessions"));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
