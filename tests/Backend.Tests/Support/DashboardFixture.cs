using System.Text.Json;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>
/// Three sessions from two devices over samples A and B, plus one cross-promotion request, display and click:
/// levels 1 (won twice), 2 (lost once, unfinished once) and 3 (unfinished once); fps 35, 65 and one unmeasured.
/// </summary>
public static class DashboardFixture
{
    public static async Task FillAsync(TestBackend backend)
    {
        await Post(backend, SessionDocuments.Create(sample: "A", fps: 35, games: [(1, "WIN"), (2, "LOSE")]));
        await Post(backend, SessionDocuments.Create(sample: "A", fps: 65, games: [(1, "WIN"), (2, "START")]));
        await Post(backend, SessionDocuments.Create(deviceKey: "device-second-0123456789", sample: "B", fps: 0, games: [(3, "START")]));
        using var answer = JsonDocument.Parse(await backend.Http.GetStringAsync(SdkQuery.Ads("request")));
        var ad = answer.RootElement.GetProperty("data");
        var current = (ad.GetProperty("game_key").GetString()!, ad.GetProperty("game_id").GetInt32(),
            ad.GetProperty("device_id").GetInt32(), ad.GetProperty("video_id").GetInt32());
        (await backend.Http.GetAsync(SdkQuery.Ads("display", current: current))).EnsureSuccessStatusCode();
        (await backend.Http.GetAsync(SdkQuery.Ads("click", current: current))).EnsureSuccessStatusCode();
    }

    static async Task Post(TestBackend backend, System.Text.Json.Nodes.JsonNode document) =>
        (await backend.PostSessionAsync(document)).EnsureSuccessStatusCode();
}
