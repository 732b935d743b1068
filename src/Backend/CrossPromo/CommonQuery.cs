using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// The query every SDK GET carries ("?&amp;game_key=…&amp;game_version=…&amp;game_ab_testing=…&amp;device_platform=2
/// &amp;device_key=…&amp;device_advertising_id=…"), plus the current ad's pairs once the box has an ad.
/// Empty values are legitimate (no A/B sample yet, no advertising id yet); a missing game or device key is not.
/// </summary>
public sealed record CommonQuery(
    string GameKey, string? GameVersion, string? Sample, string DeviceKey, int? AdsGameId, int? AdsVideoId)
{
    public static bool TryRead(IQueryCollection query, [NotNullWhen(true)] out CommonQuery? result, [NotNullWhen(false)] out string? error)
    {
        result = null;
        var gameKey = Single(query, "game_key");
        var deviceKey = Single(query, "device_key");
        error = string.IsNullOrEmpty(gameKey) ? "game_key is missing, empty or repeated"
            : string.IsNullOrEmpty(deviceKey) ? "device_key is missing, empty or repeated"
            : null;
        var adsGameId = OptionalInt(query, "ads_game_id", ref error);
        var adsVideoId = OptionalInt(query, "ads_video_id", ref error);
        if (error is not null) return false;
        result = new CommonQuery(gameKey!, Single(query, "game_version"), Single(query, "game_ab_testing"),
            deviceKey!, adsGameId, adsVideoId);
        return true;
    }

    static string? Single(IQueryCollection query, string name) =>
        query.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    static int? OptionalInt(IQueryCollection query, string name, ref string? error)
    {
        if (!query.ContainsKey(name)) return null;
        if (int.TryParse(Single(query, name), NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
        error ??= name + " is not a whole number";
        return null;
    }
}
