namespace Keykeepers.Backend.Tests.Support;

/// <summary>Cross-promotion URLs in exactly the form the SDK builds them: "?&amp;game_key=…", unescaped, empty values kept.</summary>
public static class SdkQuery
{
    public static string Ads(string action, string gameKey = "keykeepers", string deviceKey = SessionDocuments.DeviceKey,
        (string GameKey, int GameId, int DeviceId, int VideoId)? current = null)
    {
        var url = $"v6/ads/{action}?&game_key={gameKey}&game_version=1.0.3&game_ab_testing=&device_platform=2"
            + $"&device_key={deviceKey}&device_advertising_id=";
        if (current is { } ad)
            url += $"&ads_game_key={ad.GameKey}&ads_game_id={ad.GameId}&ads_device_id={ad.DeviceId}&ads_video_id={ad.VideoId}";
        return url;
    }
}
