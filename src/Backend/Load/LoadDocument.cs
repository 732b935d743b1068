/*
 * Builds the JSON text of one session from an index and a game count, keeping no state between
 * calls. The index picks the device, sample, event counts and frame rate, while the game count
 * sets the game list and the totals that must agree with it. Create assembles the parts as a tree
 * of JSON nodes, takes its ads from Ad, and turns the tree into text at the end.
 */
using System.Text.Json.Nodes;

namespace Keykeepers.Backend.Load;

/// <summary>
/// A session document shaped like the SDK's, every member in (about 1.8 KB with 10 games), with a fresh
/// key, a device out of a thousand and <c>games</c> games.
/// </summary>
public static class LoadDocument
{
    public static string Create(int index, int games)
    {
        // The remainder of a negative number is negative in C#, so the sign goes first: -8 and 8
        // both give load-device-0008.
        index = Math.Abs(index);
        var list = new JsonArray();
        // Every third game, from the first on, is a loss, and nb_lose restates this as (games + 2)
        // / 3: 10 games lose at i = 0, 3, 6 and 9, and 12 / 3 is 4, leaving 6 wins. Change the
        // pattern and those totals together.
        for (var i = 0; i < games; i++)
            list.Add(new JsonObject { ["level"] = 1 + i % 20, ["score"] = 10.5 * i, ["status"] = i % 3 == 0 ? "LOSE" : "WIN", ["playtime"] = 30_000 });
        var events = new JsonObject();
        // All these names share one count from 1 to 7; index 9 gives 1 + 9 % 7 = 3.
        foreach (var name in new[] { "interstitial_show", "rewarded_show", "banner_show", "level_start", "level_win", "padlock_open", "key_collect", "follower_call" })
            events[name] = 1 + index % 7;
        return new JsonObject
        {
            ["device_key"] = $"load-device-{index % 1000:D4}-5f1e2d3c4b5a6978",
            ["device_platform"] = 2,
            ["device_advertising_id"] = "",
            ["device_model"] = "Load",
            ["device_os_version"] = "Linux 6.1",
            ["device_memory_size"] = 16000,
            ["device_processor_count"] = 8,
            ["device_processor_frequency"] = 3000,
            ["device_processor_type"] = "x86_64",
            ["game_key"] = "keykeepers",
            ["game_version"] = "1.0.3",
            ["game_ab_testing"] = index % 2 == 0 ? "A" : "B",
            ["sdk_version"] = "1.35.0",
            ["session"] = new JsonObject
            {
                ["key"] = Guid.NewGuid().ToString(),
                ["is_first"] = index % 5 == 0,
                ["is_consent_flow_shown"] = false,
                ["consent_flow_status"] = 0,
                ["nb_start"] = games,
                ["nb_win"] = games - (games + 2) / 3,
                ["nb_lose"] = (games + 2) / 3,
                ["playtime"] = 30_000 * games,
                ["fps"] = 30 + index % 31,
                ["fps_no_ads"] = 60,
                ["fps_ads"] = 30,
                ["time_load"] = 900,
                ["time_no_ads"] = 250_000,
                ["time_ads"] = 50_000,
                ["app_tracking_status"] = "",
                ["push_notif_status"] = "",
                ["tenjin"] = new JsonObject
                {
                    ["is_init"] = true, ["advertising_id"] = "", ["ad_network"] = "organic", ["campaign_id"] = "",
                    ["campaign_name"] = "", ["site_id"] = "", ["referrer"] = "", ["deferred_deeplink_url"] = "",
                    ["clicked_tenjin_link"] = false, ["is_first_session"] = false,
                },
                ["bundleID"] = "com.plexa.keykeepers",
                ["mmp"] = "ADJUST",
                ["mediation"] = "APPLOVIN",
                ["installerName"] = "",
                ["events"] = events,
                ["games"] = list,
                ["inApps"] = new JsonArray(),
                ["ads_interstitial"] = new JsonArray(Ad("interstitial"), Ad("interstitial")),
                ["ads_rewarded"] = new JsonArray(Ad("rewarded")),
                ["ads_banner"] = new JsonArray(),
            },
        }.ToJsonString();
    }

    /// <summary>
    /// A JSON node can have only one parent, so each call makes a new object; adding one shared
    /// node twice would throw.
    /// </summary>
    static JsonObject Ad(string kind) => new()
    {
        ["revenue"] = 0.0123, ["country_code"] = "FR", ["network_name"] = "house", ["ad_unit_id"] = "keykeepers-android-" + kind,
        ["network_placement"] = "p1", ["placement"] = "home", ["creative_id"] = "c-" + kind,
    };
}
