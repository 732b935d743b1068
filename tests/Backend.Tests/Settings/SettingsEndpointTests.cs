using System.Net;
using System.Text.Json;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class SettingsEndpointTests(TestStore store)
{
    /// <summary>Every member the editor import reads, with the JSON type it reads it as.</summary>
    public static TheoryData<string, JsonValueKind> ImportedMembers => new()
    {
        { "name", JsonValueKind.String },
        { "facebook_app_id", JsonValueKind.String },
        { "facebook_client_token", JsonValueKind.String },
        { "ios_key", JsonValueKind.String },
        { "admob_android_app_id", JsonValueKind.String },
        { "admob_ios_app_id", JsonValueKind.String },
        { "applovin.adunits.ios.interstitial", JsonValueKind.String },
        { "applovin.adunits.ios.rewarded", JsonValueKind.String },
        { "applovin.adunits.ios.banner", JsonValueKind.String },
        { "applovin.adunits.android.interstitial", JsonValueKind.String },
        { "applovin.adunits.android.rewarded", JsonValueKind.String },
        { "applovin.adunits.android.banner", JsonValueKind.String },
        { "mmps.adjust.active", JsonValueKind.True },
        { "mmps.adjust.app_token", JsonValueKind.String },
        { "mmps.tenjin.active", JsonValueKind.True },
        { "aps_ios.app_id", JsonValueKind.String },
        { "aps_ios.interstitial", JsonValueKind.String },
        { "aps_ios.rewarded", JsonValueKind.String },
        { "aps_ios.banner", JsonValueKind.String },
        { "aps_android.app_id", JsonValueKind.String },
        { "aps_android.interstitial", JsonValueKind.String },
        { "aps_android.rewarded", JsonValueKind.String },
        { "aps_android.banner", JsonValueKind.String },
        { "key", JsonValueKind.String },
        { "isVelmora", JsonValueKind.True },
        { "android_key", JsonValueKind.String },
        { "ios_bundle_id", JsonValueKind.String },
    };

    [StoreTheory]
    [MemberData(nameof(ImportedMembers))]
    public async Task The_settings_document_holds_each_member_under_data(string path, JsonValueKind kind)
    {
        await using var backend = await TestBackend.StartAsync(store);

        var data = await SettingsAsync(backend, "keykeepers", "com.plexa.keykeepers");

        var member = data;
        foreach (var name in path.Split('.')) member = member.GetProperty(name);
        Assert.Equal(kind, member.ValueKind);
    }

    [StoreFact]
    public async Task The_settings_name_the_game_asked_for()
    {
        await using var backend = await TestBackend.StartAsync(store);

        var data = await SettingsAsync(backend, "pebble-harbor", "com.plexa.pebbleharbor");

        Assert.Equal("Pebble Harbor", data.GetProperty("name").GetString());
        Assert.Equal("pebble-harbor-android-banner", data.GetProperty("applovin").GetProperty("adunits").GetProperty("android").GetProperty("banner").GetString());
    }

    [StoreTheory]
    [InlineData("v6/games/setting/unknown-game/com.plexa.keykeepers")]
    [InlineData("v6/games/setting/keykeepers/com.plexa.other")]
    [InlineData("v6/games/setting/keykeepers/com.plexa.lanterndrift")]
    public async Task Unknown_game_or_package_answers_404(string url)
    {
        await using var backend = await TestBackend.StartAsync(store);

        var response = await backend.Http.GetAsync(url);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [StoreFact]
    public async Task A_publishers_edit_of_the_games_table_survives_a_restart()
    {
        var backend = await TestBackend.StartAsync(store);
        var settings = System.Text.Json.Nodes.JsonNode.Parse(backend.Scalar<string>("SELECT settings FROM games WHERE game_key = 'keykeepers'"))!;
        settings["name"] = "Keykeepers Deluxe";
        backend.Execute("UPDATE games SET settings = @s WHERE game_key = 'keykeepers'", ("@s", settings.ToJsonString()));

        await using var restarted = await backend.RestartAsync();
        var data = await SettingsAsync(restarted, "keykeepers", "com.plexa.keykeepers");

        Assert.Equal("Keykeepers Deluxe", data.GetProperty("name").GetString());
    }

    static async Task<JsonElement> SettingsAsync(TestBackend backend, string gameVelId, string package)
    {
        using var answer = JsonDocument.Parse(await backend.Http.GetStringAsync($"v6/games/setting/{gameVelId}/{package}"));
        return answer.RootElement.GetProperty("data").Clone();
    }
}
