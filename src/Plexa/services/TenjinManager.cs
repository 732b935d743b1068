/*
 * Keeps one campaign tracker for the application and passes events and consent on to it. Init
 * makes the tracker, gives it the device key, connects it, registers DeferredDeeplinkCallback and
 * subscribes it to the ads service. The callback then fills tenjinData with whatever attribution
 * values arrive. SendEvent and SetConsent reach the tracker only after Init has made it. The
 * static band functions turn counts of watched ads into small numbers and need no tracker.
 */
using System.Text.RegularExpressions;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>
/// The second attribution wrapper: named events, consent as opt-in/opt-out, the ad revenue of the
/// mediation, and the deferred deep link, kept in <see cref="tenjinData"/> for every analytics session.
/// </summary>
public sealed partial class TenjinManager : MmpBaseManager
{
    static readonly string[] CopiedKeys =
        ["advertising_id", "ad_network", "campaign_id", "campaign_name", "site_id", "referrer", "deferred_deeplink_url"];

    ICampaignTracker? _tenjin;

    public TenjinData tenjinData = new();

    /// <summary>The SDK's API key, a build setting of 32 upper-case letters and digits.</summary>
    public string API_KEY => Config.Settings.Get(SdkSettings.TENJIN_API_KEY) ?? "";

    public bool IsStarted => _tenjin != null;

    /// <summary>
    /// A resume calls Init each time; the null check there makes every call after the first return
    /// at once.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Init();
    }

    public override void Init()
    {
        if (_tenjin != null) return;
        var key = API_KEY;
        // A malformed key only logs a warning, with the key masked; the tracker is still made and
        // connected below.
        if (!ApiKey().IsMatch(key))
            PartnerKeys.PartnerSays(Engine, $"[TENJIN] API_KEY ({SensitiveText.Mask(key)}) is not a 32-character key; events are recorded locally only.");
        _tenjin = OutsideServices.FindAttribution(Engine).Campaigns(key);
        // The request manager's device key comes first, then the configured one, then an empty
        // text.
        _tenjin.SetCustomerUserId(Managers.Requests?.GetDeviceKey() ?? Config.deviceKey ?? "");
        _tenjin.Connect();
        _tenjin.GetDeferredDeeplink(DeferredDeeplinkCallback);
        _tenjin.SubscribeAdRevenue(OutsideServices.FindAds(Engine));
    }

    /// <summary>
    /// True means a tracker was there to take the event, not that it was delivered; false means
    /// Init has not made one yet.
    /// </summary>
    public override bool SendEvent(string eventName)
    {
        if (_tenjin == null) return false;
        _tenjin.SendEvent(eventName);
        return true;
    }

    public override void SetConsent(bool consent)
    {
        if (_tenjin == null) return;
        if (consent) _tenjin.OptIn();
        else _tenjin.OptOut();
    }

    public void DeferredDeeplinkCallback(Dictionary<string, string> data)
    {
        tenjinData.is_init = true;
        foreach (var key in CopiedKeys)
        {
            // A key absent from the data leaves its field as it was, so a smaller second answer
            // does not clear the first.
            if (!data.TryGetValue(key, out var value)) continue;
            switch (key)
            {
                case "advertising_id": tenjinData.advertising_id = value; break;
                case "ad_network": tenjinData.ad_network = value; break;
                case "campaign_id": tenjinData.campaign_id = value; break;
                case "campaign_name": tenjinData.campaign_name = value; break;
                case "site_id": tenjinData.site_id = value; break;
                case "referrer": tenjinData.referrer = value; break;
                // Only deferred_deeplink_url may fall through to here: a key added to CopiedKeys
                // without its own case would overwrite the link.
                default: tenjinData.deferred_deeplink_url = value; break;
            }
        }
        if (data.TryGetValue("clicked_tenjin_link", out var clicked)) tenjinData.clicked_tenjin_link = IsTrue(clicked);
        if (data.TryGetValue("is_first_session", out var first)) tenjinData.is_first_session = IsTrue(first);
    }

    public int GetInters() => GetInters(Managers.Data?.GetInterstitialsNb() ?? 0);

    public int GetRewards() => GetRewards(Managers.Data?.GetRewardedsNb() ?? 0);

    /// <summary>
    /// Bands 0 to 7, the first matching upper bound winning: 12 watched gives 3, 50 or more gives
    /// 7.
    /// </summary>
    public static int GetInters(int watched) => watched switch
    {
        <= 0 => 0,
        <= 4 => 1,
        <= 9 => 2,
        <= 14 => 3,
        <= 19 => 4,
        <= 24 => 5,
        <= 49 => 6,
        _ => 7,
    };

    /// <summary>
    /// Multiples of 8 up to 56, so adding a GetInters band (0 to 7) never makes two pairs collide:
    /// 3 rewarded (24) plus 12 interstitials (3) is 27.
    /// </summary>
    public static int GetRewards(int watched) => watched switch
    {
        <= 0 => 0,
        1 => 8,
        2 => 16,
        <= 4 => 24,
        <= 9 => 32,
        <= 14 => 40,
        <= 19 => 48,
        _ => 56,
    };

    static bool IsTrue(string value) => value.ToLowerInvariant() == "true";

    [GeneratedRegex("^[A-Z0-9]{32}$")]
    private static partial Regex ApiKey();

    /// <summary>Whether <paramref name="key"/> has the form of the SDK's API key.</summary>
    public static bool IsApiKey(string key) => ApiKey().IsMatch(key);
}
