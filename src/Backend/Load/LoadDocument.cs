/*
 * Builds the JSON text of one made-up session for the load run. Apart from the random session key,
 * the content follows from the index and the number of games, so runs with equal options post the
 * same mix. The session's totals are computed to agree with its list of games.
 */
using System.Text.Json.Nodes;

namespace Keykeepers.Backend.Load;

/// <summary>A session document shaped like the SDK's, with a fresh key, a device out of a thousand and <c>games</c> games.</summary>
public static class LoadDocument
{
    public static string Create(int index, int games)
    {
        // The remainder operator keeps the sign of its left side, so a negative index could give
        // an event count such as 1 - 6 = -5.
        index = Math.Abs(index);
        // Every third game is lost, starting with the first. Of 10 games those are 0, 3, 6 and 9,
        // matching nb_lose below: (10 + 2) / 3 = 4. Change the two together.
        var list = new JsonArray();
        for (var i = 0; i < games; i++)
            list.Add(new JsonObject { ["level"] = 1 + i % 20, ["score"] = 10.5 * i, ["status"] = i % 3 == 0 ? "LOSE" : "WIN", ["playtime"] = 30_000 });
        var events = new JsonObject();
        foreach (var name in new[] { "interstitial_show", "rewarded_show", "banner_show", "level_start", "level_win", "padlock_open", "key_collect", "follower_call" })
            events[name] = 1 + index % 7;
        return new JsonObject
        {
            ["device_key"] = $"load-device-{index % 1000:D4}-5f1e2d3c4b5a6978",
            ["device_platform"] = 2,
            ["device_model"] = "Load",
            ["game_key"] = "keykeepers",
            ["game_version"] = "1.0.3",
            ["game_ab_testing"] = index % 2 == 0 ? "A" : "B",
            ["sdk_version"] = "1.35.0",
            ["session"] = new JsonObject
            {
                ["key"] = Guid.NewGuid().ToString(),
                ["nb_start"] = games,
                ["nb_win"] = games - (games + 2) / 3,
                ["nb_lose"] = (games + 2) / 3,
                ["playtime"] = 30_000 * games,
                ["fps"] = 30 + index % 31,
                ["fps_no_ads"] = 60,
                ["fps_ads"] = 30,
                ["events"] = events,
                ["games"] = list,
            },
        }.ToJsonString();
    }
}
