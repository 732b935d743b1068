/*
 * Sends the same secrets through session posts, ad calls, a settings path and an unknown route,
 * then searches the captured log for them.
 */
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class LoggingTests(TestStore store)
{
    [StoreFact]
    public async Task Keys_and_device_identifiers_never_reach_the_log_in_full()
    {
        await using var backend = await TestBackend.StartAsync(store);
        const string deviceKey = "device-7c41d0a9e2b84f6f9a3c5e7d1b2f4a6c";
        const string gameKey = "game-key-2b7e151628aed2a6abf71588";
        var sessionKey = Guid.NewGuid().ToString();
        var document = SessionDocuments.Create(sessionKey, deviceKey, games: [(1, "WIN")]);

        await backend.PostSessionAsync(document);
        // The repeated post takes the path of a session that is already stored, which may log
        // differently.
        await backend.PostSessionAsync(document);
        await backend.Http.GetAsync(SdkQuery.Ads("request", gameKey, deviceKey));
        await backend.Http.GetAsync(SdkQuery.Ads("display", gameKey, deviceKey, current: ("lantern-drift", 2, 1, 2)));
        // This click names a game that is not known, so the values of an odd request are covered
        // too.
        await backend.Http.GetAsync(SdkQuery.Ads("click", gameKey, deviceKey, current: ("nothing", 99, 1, 2)));
        await backend.Http.GetAsync($"v6/games/setting/{gameKey}/com.plexa.keykeepers");
        await backend.Http.GetAsync($"v6/unknown?device_key={deviceKey}");

        var log = string.Join("\n", backend.Logs.Messages);
        // Proves that the log was captured; an empty one would pass the checks below.
        Assert.Contains("Ad request", log);
        foreach (var secret in new[] { deviceKey, gameKey, sessionKey })
            Assert.DoesNotContain(secret, log);
    }
}
