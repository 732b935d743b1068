namespace Plexa.Outside;

/// <summary>The two attribution SDKs the SDK's wrappers drive (<see cref="OutsideServices.Attribution"/>).</summary>
public interface IAttribution
{
    /// <summary>The first one: it only starts.</summary>
    IInstallTracker Install { get; }

    /// <summary>The second one's instance for <paramref name="apiKey"/>, the same one on every call.</summary>
    ICampaignTracker Campaigns(string apiKey);
}

public interface IInstallTracker
{
    void Start(TrackerStartConfig config);
}

/// <summary>Named events, consent as opt-in/opt-out, the mediation's ad revenue and the deferred deep link.</summary>
public interface ICampaignTracker
{
    void SetCustomerUserId(string id);
    void Connect();
    void GetDeferredDeeplink(Action<Dictionary<string, string>> callback);
    void SubscribeAdRevenue(IAdMediation mediation);
    void SendEvent(string name);
    void OptIn();
    void OptOut();
}
