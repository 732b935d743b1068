/*
 * Fetches a game's settings over HTTP and merges them into two local files. ImportAsync builds the
 * URL, waits for the answer and hands its text to Apply, which loads the present configuration,
 * overlays the backend's values through Copy, then writes the configuration first and the tokens
 * second. Str and Bool turn an absent or wrongly typed member into an empty string or false, so a
 * partial answer still imports as long as it has a name. Expected failures come back as a Result
 * with Ok false, its message starting with Failure or being AskForId.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Net;
using Keykeepers.Platform.Storage;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// Fills the configuration file from the publisher's backend (the host's --import-config). The
/// settings document's identifiers go into the configuration; its tokens go into the git-ignored
/// local.settings.json beside it, never into the configuration file.
/// </summary>
public static class ConfigImporter
{
    public const string AskForId = "Please enter Game Vel Id.";
    public const string Failure = "Impossible to import config. Check your Game Vel Id or your connection.";

    public readonly record struct Result(bool Ok, string Message);

    static readonly JsonSerializerOptions Indented = new(Json.Options) { WriteIndented = true };

    /// <param name="baseUrl">The SDK base of the backend ("http://127.0.0.1:3000/v") or its root.</param>
    /// <param name="outputPath">The configuration file; its fields that the backend does not hold are kept.</param>
    public static async Task<Result> ImportAsync(string baseUrl, string gameVelId, string package, string outputPath)
    {
        if (string.IsNullOrWhiteSpace(gameVelId)) return new Result(false, AskForId);
        var sdkBase = RequestManager.NormaliseBase(baseUrl);
        if (sdkBase == null) return new Result(false, Failure + " (not an http or https base URL)");
        // Both values are escaped so each stays one path segment: an id of "a/b" is sent as
        // "a%2Fb".
        var url = sdkBase + RequestManager.VERSION + "/games/setting/" + Uri.EscapeDataString(gameVelId) + "/" + Uri.EscapeDataString(package);
        var request = WebRequest.Get(url);
        // Wait blocks its thread, so it runs on a pool thread; this call sets no time limit of its
        // own.
        await Task.Run(() => request.Wait(Timeout.InfiniteTimeSpan)).ConfigureAwait(false);
        if (!request.IsSuccess) return new Result(false, Failure + $" ({request.Error})");
        try
        {
            return Apply(request.Text, gameVelId, outputPath);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException)
        {
            return new Result(false, Failure + $" ({e.Message})");
        }
    }

    static Result Apply(string? text, string gameVelId, string outputPath)
    {
        // A null text is parsed as "", which throws a JsonException that ImportAsync turns into a
        // failed Result.
        var data = JsonNode.Parse(text ?? "")?["data"];
        var name = Str(data, "name");
        // This check comes before either file is touched, so an answer without a name changes
        // nothing on disk.
        if (data == null || string.IsNullOrEmpty(name)) return new Result(false, Failure + " (the answer holds no settings)");
        var config = LoadExisting(outputPath);
        config.gameVelId = gameVelId;
        Copy(data, config);
        // Copy must have run by now, since MmpAdjust comes from the answer. With Adjust inactive,
        // an empty token replaces the stored one.
        var tokens = new Dictionary<string, string>
        {
            [SdkSettings.FB_CLIENT_TOKEN] = Str(data, "facebook_client_token"),
            [SdkSettings.MMP_ADJUST_APP_TOKEN] = config.MmpAdjust ? Str(data, "mmps", "adjust", "app_token") : "",
        };
        // Blanked before serialising, because the loaded configuration may already carry token
        // values.
        config.FbClientToken = "";
        config.MmpAdjustAppToken = "";
        AtomicFile.WriteAllText(outputPath, JsonSerializer.Serialize(config, Indented) + "\n");
        var settingsPath = SettingsPathFor(outputPath);
        WriteTokens(Path.GetFullPath(settingsPath), tokens);
        return new Result(true, $"Imported the configuration of {name} into {outputPath}; tokens went to {Path.GetFullPath(settingsPath)}.");
    }

    /// <summary>
    /// Overwrites each field listed here even when the answer lacks it: no
    /// applovin.adunits.ios.banner sets IosBanner to "". Other fields keep their loaded values.
    /// </summary>
    static void Copy(JsonNode data, VelConfig c)
    {
        c.Name = Str(data, "name");
        c.FbAppId = Str(data, "facebook_app_id");
        c.appleId = Str(data, "ios_key");
        c.AdMobAndroidAppId = Str(data, "admob_android_app_id");
        c.AdMobIosAppId = Str(data, "admob_ios_app_id");
        c.IosInterstitial = Str(data, "applovin", "adunits", "ios", "interstitial");
        c.IosRewarded = Str(data, "applovin", "adunits", "ios", "rewarded");
        c.IosBanner = Str(data, "applovin", "adunits", "ios", "banner");
        c.AndroidInterstitial = Str(data, "applovin", "adunits", "android", "interstitial");
        c.AndroidRewarded = Str(data, "applovin", "adunits", "android", "rewarded");
        c.AndroidBanner = Str(data, "applovin", "adunits", "android", "banner");
        c.MmpAdjust = Bool(data, "mmps", "adjust", "active");
        c.MmpTenjin = Bool(data, "mmps", "tenjin", "active");
        c.AmazonIosAppID = Str(data, "aps_ios", "app_id");
        c.AmazonIosInterstitial = Str(data, "aps_ios", "interstitial");
        c.AmazonIosRewarded = Str(data, "aps_ios", "rewarded");
        c.AmazonIosBanner = Str(data, "aps_ios", "banner");
        c.AmazonAndroidAppID = Str(data, "aps_android", "app_id");
        c.AmazonAndroidInterstitial = Str(data, "aps_android", "interstitial");
        c.AmazonAndroidRewarded = Str(data, "aps_android", "rewarded");
        c.AmazonAndroidBanner = Str(data, "aps_android", "banner");
    }

    static VelConfig LoadExisting(string path) =>
        File.Exists(path) && Json.TryFromJson<VelConfig>(File.ReadAllText(path), out var existing) ? existing! : new VelConfig();

    /// <summary>
    /// Existing members are read first and the tokens laid over them, so other keys survive. Values
    /// come back as text: a stored 5 is rewritten as "5". A malformed file throws before anything
    /// is written.
    /// </summary>
    static void WriteTokens(string path, Dictionary<string, string> tokens)
    {
        var settings = new JsonObject();
        foreach (var (key, value) in SdkSettings.ReadFile(path)) settings[key] = value;
        foreach (var (key, value) in tokens) settings[key] = value;
        AtomicFile.WriteAllText(path, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", ownerOnly: true);
    }

    /// <summary>
    /// Once a step is not an object the result stays null: with "mmps": [], the path mmps, adjust,
    /// active yields null.
    /// </summary>
    static JsonNode? Node(JsonNode? node, string[] path)
    {
        foreach (var key in path) node = node is JsonObject o ? o[key] : null;
        return node;
    }

    static string Str(JsonNode? data, params string[] path) =>
        Node(data, path) is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// Only a JSON true counts; the string "true" or the number 1 gives false.
    /// </summary>
    static bool Bool(JsonNode? data, params string[] path) =>
        Node(data, path) is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>
    /// The settings file that goes with a configuration file: beside the resources folder when the
    /// configuration lives in one (where the game looks for it), else beside the file itself.
    /// </summary>
    static string SettingsPathFor(string outputPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(outputPath))!;
        // Matches where SdkSettings.Load looks: /game/resources/a.json gives
        // /game/local.settings.json, while /tmp/a.json gives /tmp/local.settings.json. The folder
        // name is compared case-sensitively.
        var parent = Path.GetFileName(folder) == "resources" ? Path.GetDirectoryName(folder) : null;
        return Path.Combine(parent ?? folder, SdkSettings.FileName);
    }
}
