using System.Text.Json;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class DashboardDataTests(TestStore store)
{
    [StoreFact]
    public async Task The_dashboard_json_sums_sessions_levels_samples_fps_events_and_ads()
    {
        await using var backend = await TestBackend.StartAsync(store);
        await DashboardFixture.FillAsync(backend);

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));
        var root = json.RootElement;

        var totals = root.GetProperty("totals");
        Assert.Equal(3, totals.GetProperty("sessions").GetInt32());
        Assert.Equal(2, totals.GetProperty("devices").GetInt32());
        Assert.Equal(5, totals.GetProperty("games_played").GetInt32());
        Assert.Equal(3 * 61250, totals.GetProperty("playtime_ms").GetInt32());
        Assert.Equal(3, root.GetProperty("sessions_over_time").EnumerateArray().Sum(b => b.GetProperty("sessions").GetInt32()));
        Assert.Equal(new[] { "1:2:0:0", "2:0:1:1", "3:0:0:1" }, root.GetProperty("levels").EnumerateArray().Select(l =>
            $"{l.GetProperty("level")}:{l.GetProperty("won")}:{l.GetProperty("lost")}:{l.GetProperty("unfinished")}"));
        Assert.Equal(new[] { "A:2:2:1", "B:1:0:0" }, root.GetProperty("ab_samples").EnumerateArray().Select(s =>
            $"{s.GetProperty("sample").GetString()}:{s.GetProperty("sessions")}:{s.GetProperty("won")}:{s.GetProperty("lost")}"));
        var fps = root.GetProperty("fps");
        Assert.Equal(new[] { 2, 35, 65, 50 }, new[] { "sessions", "min", "max", "average" }.Select(p => (int)fps.GetProperty(p).GetDouble()));
        Assert.Equal(new long[] { 0, 0, 1, 0, 1 }, fps.GetProperty("histogram").EnumerateArray().Select(b => b.GetProperty("sessions").GetInt64()));
        Assert.Equal(6, Event(root, "interstitial_show"));
        Assert.Equal(3, Event(root, "banner_show"));
        var promoted = root.GetProperty("cross_promotion").EnumerateArray().Single(g => g.GetProperty("game_id").GetInt32() == 2);
        Assert.Equal(new long[] { 1, 1, 1 }, new[] { "requests", "displays", "clicks" }.Select(p => promoted.GetProperty(p).GetInt64()));
    }

    [StoreFact]
    public async Task Recent_sessions_show_keys_only_masked()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var key = Guid.NewGuid().ToString();
        await backend.PostSessionAsync(SessionDocuments.Create(key, games: [(1, "WIN")]));

        var text = await backend.Http.GetStringAsync("api/sessions");

        Assert.DoesNotContain(key, text);
        Assert.DoesNotContain(SessionDocuments.DeviceKey, text);
        Assert.Contains(key[..4], text);
    }

    [StoreFact]
    public async Task An_empty_store_gives_an_empty_dashboard()
    {
        await using var backend = await TestBackend.StartAsync(store);

        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));

        Assert.Equal(0, json.RootElement.GetProperty("totals").GetProperty("sessions").GetInt32());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("fps").GetProperty("average").ValueKind);
        Assert.Empty(json.RootElement.GetProperty("levels").EnumerateArray());
    }

    static long Event(JsonElement root, string name) =>
        root.GetProperty("events").EnumerateArray().Single(e => e.GetProperty("name").GetString() == name).GetProperty("total").GetInt64();
}
