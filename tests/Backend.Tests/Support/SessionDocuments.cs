/*
 * Builds the JSON body that tests post as a session. Create fills the device and game members and
 * turns the given games into an array, which Session embeds and also tallies, so the counters
 * agree with the list. Everything that is not a parameter is a fixed sample value.
 */
using System.Text.Json.Nodes;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>Session documents as the SDK writes them: every member, in its order, with its JSON type.</summary>
public static class SessionDocuments
{
    /// <summary>
    /// SdkQuery.Ads defaults to the same key, so a default session and a default ads request come
    /// from one device.
    /// </summary>
    public const string DeviceKey = "device-5f1e2d3c4b5a69788796a5b4c3d2e1f0";

    /// <summary>
    /// Without a key each call gets a new GUID and is a distinct session; pass the same key twice
    /// to send one session again. With no games the list is empty and all three counters are 0.
    /// </summary>
    public static JsonObject Create(
        string? key = null, string deviceKey = DeviceKey, string sample = "A", int fps = 58,
        params (int Level, string Status)[] games)
    {
        var gameList = new JsonArray();
        foreach (var (level, status) in games)
            gameList.Add(new JsonObject { ["level"] = level, ["score"] = 0.0, ["status"] = status, ["playtime"] = 4200 });
        return new JsonObject
        {
            ["device_key"] = deviceKey,
            ["device_platform"] = 2,
            ["device_advertising_id"] = "",
            ["device_model"] = "Desktop",
            ["device_os_version"] = "Linux 6.1",
            ["device_memory_size"] = 16000,
            ["device_processor_count"] = 8,
            ["device_processor_frequency"] = 3000,
            ["device_processor_type"] = "x86_64",
            ["game_key"] = "keykeepers",
            ["game_version"] = "1.0.3",
            ["game_ab_testing"] = sample,
            ["sdk_version"] = "1.35.0",
            ["session"] = Session(key ?? Guid.NewGuid().ToString(), fps, gameList),
        };
    }

    /// <summary>
    /// Takes over the games array: a JSON node can have only one parent, so the array must not
    /// already belong to another document.
    /// </summary>
    static JsonObject Session(string key, int fps, JsonArray games)
    {
        var won = 0;
        var lost = 0;
        var open = 0;
        // Any status other than exactly "WIN" or "LOSE" counts as open. For example, (1, "WIN")
        // and (2, "START") give nb_win 1, nb_lose 0 and nb_start 1.
        foreach (var game in games)
        {
            var status = (string)game!["status"]!;
            if (status == "WIN") won++;
            else if (status == "LOSE") lost++;
            else open++;
        }
        // JsonObject writes its members in the order they are added, so moving a line here changes
        // the document's layout. Only fps and fps_no_ads follow the parameter: 58 gives 58 and 59,
        // and 0 gives 0 and 1.
        return new JsonObject
        {
            ["key"] = key,
            ["is_first"] = true,
            ["is_consent_flow_shown"] = false,
            ["consent_flow_status"] = 0,
            ["nb_start"] = open,
            ["nb_win"] = won,
            ["nb_lose"] = lost,
            ["playtime"] = 61250,
            ["time_load"] = 1,
            ["time_no_ads"] = 55,
            ["time_ads"] = 5,
            ["fps"] = fps,
            ["fps_no_ads"] = fps + 1,
            ["fps_ads"] = 30,
            ["app_tracking_status"] = "",
            ["push_notif_status"] = "",
            ["tenjin"] = new JsonObject
            {
                ["is_init"] = true, ["advertising_id"] = "", ["ad_network"] = "organic", ["campaign_id"] = "",
                ["campaign_name"] = "", ["site_id"] = "", ["referrer"] = "", ["deferred_deeplink_url"] = "",
                ["clicked_tenjin_link"] = false, ["is_first_session"] = true,
            },
            ["bundleID"] = "com.plexa.keykeepers",
            ["mmp"] = "ADJUST",
            ["mediation"] = "APPLOVIN",
            ["installerName"] = "",
            ["events"] = new JsonObject { ["interstitial_show"] = 2, ["banner_show"] = 1 },
            ["games"] = games,
            ["inApps"] = new JsonArray(),
            ["ads_interstitial"] = new JsonArray(new JsonObject
            {
                ["revenue"] = 0.012, ["country_code"] = "FR", ["network_name"] = "house", ["ad_unit_id"] = "kk-int",
                ["network_placement"] = "p1", ["placement"] = "home", ["creative_id"] = "c1",
            }),
            ["ads_rewarded"] = new JsonArray(),
            ["ads_banner"] = new JsonArray(),
        };
    }
}
