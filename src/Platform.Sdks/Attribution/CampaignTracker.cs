namespace Keykeepers.Platform.Sdks.Attribution;

/// <summary>
/// The second attribution stand-in: one instance per API key, a customer id, a connection, named
/// events, opt-in and opt-out, the ad revenue of the mediation stand-in, and the deferred deep
/// link, answered from <see cref="AttributionSdks.DeferredDeeplink"/>. While opted out it keeps
/// no event and no revenue: it writes only that it dropped them.
/// </summary>
public sealed class CampaignTracker : ICampaignTracker
{
    public const string Speaker = "campaign-tracker";

    readonly AttributionLog _log;
    readonly Func<IReadOnlyDictionary<string, string>> _deeplink;
    readonly List<string> _events = new();
    IAdMediation? _revenueSource;

    internal CampaignTracker(string apiKey, AttributionLog log, Func<IReadOnlyDictionary<string, string>> deeplink)
    {
        ApiKey = apiKey;
        _log = log;
        _deeplink = deeplink;
        _log.Write(Speaker, "instance api_key=" + InstallTracker.Mask(apiKey));
    }

    public string ApiKey { get; }
    public string CustomerUserId { get; private set; } = "";
    public bool IsConnected { get; private set; }
    public bool? OptedIn { get; private set; }
    public int DeeplinkRequests { get; private set; }

    /// <summary>Events taken, in order (not those dropped while opted out).</summary>
    public IReadOnlyList<string> Events => _events;

    public void SetCustomerUserId(string id)
    {
        CustomerUserId = id ?? "";
        _log.Write(Speaker, "customer_user_id=" + InstallTracker.Mask(CustomerUserId));
    }

    public void Connect()
    {
        IsConnected = true;
        _log.Write(Speaker, "connect");
    }

    /// <summary>Answers with the deferred deep link's data (a copy), or an empty map.</summary>
    public void GetDeferredDeeplink(Action<Dictionary<string, string>> callback)
    {
        DeeplinkRequests++;
        var data = new Dictionary<string, string>(_deeplink(), StringComparer.Ordinal);
        _log.Write(Speaker, $"deferred deeplink requested: {data.Count} value(s)");
        callback(data);
    }

    public void SubscribeAdRevenue(IAdMediation mediation)
    {
        if (_revenueSource == mediation) return;
        _revenueSource = mediation;
        mediation.Interstitial.RevenuePaid += OnRevenue;
        mediation.Rewarded.RevenuePaid += OnRevenue;
        mediation.Banner.RevenuePaid += OnRevenue;
        _log.Write(Speaker, "subscribed to ad revenue");
    }

    public void SendEvent(string name)
    {
        if (OptedIn == false) { _log.Write(Speaker, "event dropped (opted out): " + name); return; }
        _events.Add(name);
        _log.Write(Speaker, "event " + name);
    }

    public void OptIn()
    {
        OptedIn = true;
        _log.Write(Speaker, "opt-in");
    }

    public void OptOut()
    {
        OptedIn = false;
        _log.Write(Speaker, "opt-out");
    }

    void OnRevenue(string unit, AdInfo info)
    {
        if (OptedIn == false) return;
        _log.Write(Speaker, $"ad revenue {info.Revenue.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)} unit={unit}");
    }
}
