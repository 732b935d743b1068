using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Keykeepers.Backend.Settings;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// The publisher's catalogue on a fresh data directory: this game and two others to promote, each with a
/// bundled video, and the SDK's sample game (samples/SparkCatch), which has no video and is not promoted. Seeded only while the table is empty, so a publisher's own edits to it are kept.
/// Tokens are left empty: real ones belong in the publisher's copy of the table, not in the source.
/// </summary>
public static class GameSeed
{
    public sealed record SeedGame(int GameId, string GameKey, string Package, string Name, int? VideoId);

    public static readonly IReadOnlyList<SeedGame> Games =
    [
        new(1, "keykeepers", "com.plexa.keykeepers", "Keykeepers", 1),
        new(2, "lantern-drift", "com.plexa.lanterndrift", "Lantern Drift", 2),
        new(3, "pebble-harbor", "com.plexa.pebbleharbor", "Pebble Harbor", 3),
        new(4, "sparkcatch", "com.plexa.sparkcatch", "Spark Catch", null),
    ];

    public static void SeedIfEmpty(DbConnection connection, DbTransaction transaction)
    {
        using var count = connection.Command("SELECT COUNT(*) FROM games", transaction);
        if (Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return;
        foreach (var game in Games) Insert(connection, transaction, game);
    }

    static void Insert(DbConnection connection, DbTransaction transaction, SeedGame game)
    {
        const string sql = """
            INSERT INTO games (game_id, game_key, package, name, video_id, settings)
            VALUES (@id, @key, @package, @name, @video, @settings)
            """;
        using var command = connection.Command(sql, transaction)
            .With("@id", game.GameId).With("@key", game.GameKey).With("@package", game.Package)
            .With("@name", game.Name).With("@video", game.VideoId)
            .With("@settings", JsonSerializer.Serialize(SettingsOf(game)));
        command.ExecuteNonQuery();
    }

    public static GameSetting SettingsOf(SeedGame game)
    {
        // The key prefixes the generated ad unit names, which keeps them distinct between games.
        var prefix = game.GameKey;
        return new GameSetting(
            key: game.GameKey,
            name: game.Name,
            isVelmora: true,
            android_key: game.Package,
            ios_bundle_id: game.Package,
            ios_key: "",
            facebook_app_id: "",
            facebook_client_token: "",
            admob_android_app_id: "",
            admob_ios_app_id: "",
            applovin: new MediationSetting(new AdUnitsSetting(Units(prefix, "ios"), Units(prefix, "android"))),
            mmps: new AttributionSettings(new FirstAttributionSetting(true, ""), new SecondAttributionSetting(true)),
            aps_ios: SecondAdSource(prefix, "ios"),
            aps_android: SecondAdSource(prefix, "android"),
            google_services_ios: "",
            google_services_android: "");
    }

    /// <summary>
    /// For lantern-drift on ios the first name is "lantern-drift-ios-interstitial". The arguments
    /// are positional, so their order carries the meaning.
    /// </summary>
    static AdUnitSet Units(string prefix, string platform) =>
        new($"{prefix}-{platform}-interstitial", $"{prefix}-{platform}-rewarded", $"{prefix}-{platform}-banner");

    /// <summary>
    /// The first value is the bare source name, such as "pebble-harbor-android-source2"; the three
    /// unit names extend it.
    /// </summary>
    static SecondAdSourceSetting SecondAdSource(string prefix, string platform) =>
        new($"{prefix}-{platform}-source2", $"{prefix}-{platform}-source2-interstitial",
            $"{prefix}-{platform}-source2-rewarded", $"{prefix}-{platform}-source2-banner");
}
