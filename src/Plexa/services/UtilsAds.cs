using System.Globalization;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// The cross-promotion request layer: the "request", "display" and "click" URLs on top of the
/// request manager's, the current ad's identifiers appended in a fixed order.
/// </summary>
[Keykeepers.Platform.Scene.ExecutionOrder(-10)]
public sealed class UtilsAds : BaseManager
{
    public delegate void OnComplete(AdJson? ad);

    // The caller of the request in flight, answered through one delegate made once: a retry every
    // few seconds while the backend is away makes no closure.
    OnComplete? _asking;
    RequestManager.OnComplete? _answered;

    public string GetUrl(string action)
    {
        var gets = "";
        var ad = crossPromo?.ad;
        // The backend's small device id is a device identifier too: a player who refused consent sends none.
        if (ad != null)
            gets = "&ads_game_key=" + Uri.EscapeDataString(ad.game_key ?? "")
                + "&ads_game_id=" + ad.game_id.ToString(CultureInfo.InvariantCulture)
                + (Requests?.MaySendDeviceIdentifiers() == false ? "" : "&ads_device_id=" + ad.device_id.ToString(CultureInfo.InvariantCulture))
                + "&ads_video_id=" + ad.video_id.ToString(CultureInfo.InvariantCulture);
        return Requests?.GetUrl(PathOf(action), gets) ?? "";
    }

    static string PathOf(string action) => action switch
    {
        "request" => "ads/request",
        "display" => "ads/display",
        "click" => "ads/click",
        _ => "ads/" + action,
    };

    /// <summary>
    /// Asks for an ad; true when the request went out, and <paramref name="action"/> will run with
    /// its answer. Without a game key nothing is sent and <paramref name="action"/> never runs.
    /// </summary>
    public bool RequestAd(OnComplete action)
    {
        if (string.IsNullOrEmpty(Config.gameVelId)) return false;
        var requests = Requests;
        if (requests == null)
        {
            Engine.Log.Warning("[Plexa - CrossPromo] no request manager; no ad is asked for");
            return false;
        }
        if (_asking != null)
        {
            // A second ask while one is in flight gets its own answer.
            requests.SendGet(GetUrl("request"), json => action(json == null ? null : Read(json)));
            return true;
        }
        _asking = action;
        requests.SendGet(GetUrl("request"), _answered ??= Answered);
        return true;
    }

    void Answered(string? json)
    {
        var action = _asking;
        _asking = null;
        action?.Invoke(json == null ? null : Read(json));
    }

    public void DisplayAd() => Requests?.SendGet(GetUrl("display"), null);

    public void ClickAd() => Requests?.SendGet(GetUrl("click"), null);

    /// <summary>An answer that is not the expected envelope, or has a member of another type, counts as no ad, with one log line.</summary>
    AdJson? Read(string json)
    {
        if (AdJson.TryRead(json, out var ad, out var problem)) return ad;
        Engine.Log.Warning($"[Plexa - CrossPromo] the ad answer is not an ad ({problem}); treated as a failed request");
        return null;
    }

    RequestManager? Requests => VELMANAGER?.requestManager;
}
