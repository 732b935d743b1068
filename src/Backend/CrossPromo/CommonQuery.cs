using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Keykeepers.Backend.Analytics;
using Microsoft.AspNetCore.Http;

namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// The query every SDK GET carries ("?&amp;game_key=…&amp;game_version=…&amp;game_ab_testing=…&amp;device_platform=2
/// &amp;device_key=…&amp;device_advertising_id=…"), plus the current ad's pairs once the box has an ad.
/// Empty values are legitimate (no A/B sample yet, no advertising id yet); a missing game key is not.
/// A missing or empty device key is a player who refused consent: <see cref="DeviceKey"/> is then null and
/// nothing is kept that points back at them. The values stored are held to the session document's text rule.
/// </summary>
public sealed record CommonQuery(
    string GameKey, string? GameVersion, string? Sample, string? DeviceKey, int? AdsGameId, int? AdsVideoId)
{
    public bool Anonymous => DeviceKey is null;

    public static bool TryRead(IQueryCollection query, [NotNullWhen(true)] out CommonQuery? result, [NotNullWhen(false)] out string? error)
    {
        result = null;
        error = null;
        var gameKey = Stored(query, "game_key", ref error);
        var gameVersion = Stored(query, "game_version", ref error);
        var sample = Stored(query, "game_ab_testing", ref error);
        var deviceKey = Stored(query, "device_key", ref error);
        if (string.IsNullOrEmpty(gameKey)) error ??= "game_key is missing or empty";
        var adsGameId = OptionalInt(query, "ads_game_id", ref error);
        var adsVideoId = OptionalInt(query, "ads_video_id", ref error);
        if (error is not null) return false;
        result = new CommonQuery(gameKey!, gameVersion, sample, string.IsNullOrEmpty(deviceKey) ? null : deviceKey, adsGameId, adsVideoId);
        return true;
    }

    /// <summary>The one value of <paramref name="name"/>, null when absent; a repeat or a value unfit to store is an error.</summary>
    static string? Stored(IQueryCollection query, string name, ref string? error)
    {
        if (!query.TryGetValue(name, out var values)) return null;
        if (values.Count != 1)
        {
            error ??= name + " is repeated";
            return null;
        }
        var value = values[0];
        if (SessionValidator.Text(name, value) is { } refused)
        {
            error ??= refused;
            return null;
        }
        return value;
    }

    static int? OptionalInt(IQueryCollection query, string name, ref string? error)
    {
        if (!query.TryGetValue(name, out var values)) return null;
        if (values.Count == 1 && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
        error ??= name + " is not a whole number";
        return null;
    }
}
