using Plexa.Core;

namespace Plexa.Outside;

/// <summary>
/// What the SDK asks of an ad-mediation SDK: initialise, load / is-ready / show for interstitial and
/// rewarded units, a banner created hidden and shown or hidden on request, consent, and its events.
/// The host registers one with the engine (<see cref="OutsideServices.Ads"/>).
/// </summary>
public interface IAdMediation
{
    IAdUnitEvents Interstitial { get; }
    IAdUnitEvents Rewarded { get; }
    IAdUnitEvents Banner { get; }

    /// <summary>Raised once initialisation has finished, on the main thread.</summary>
    event Action<MediationConfiguration>? Initialized;

    /// <summary>What initialisation reported, or null before it finished.</summary>
    MediationConfiguration? Configuration { get; }

    /// <summary>
    /// Hands the mediation the build's settings and the publisher's promotion address before it starts.
    /// A mediation that takes nothing from them ignores them; the demo one lets them drive its outcomes.
    /// </summary>
    void UseBuildSettings(SdkSettings settings, Func<string?> promotionUrl, Action<string> warn);

    void SetSdkKey(string key);
    void SetUserId(string id);
    void SetVerboseLogging(bool verbose);
    void SetHasUserConsent(bool consent);
    void SetIsAgeRestrictedUser(bool restricted);
    void Initialize();

    void LoadInterstitial(string unit);
    void LoadRewarded(string unit);
    bool IsInterstitialReady(string unit);
    bool IsRewardedReady(string unit);
    void ShowInterstitial(string unit);
    void ShowRewarded(string unit);

    void CreateBanner(string unit);
    void SetBannerPlacement(string unit, string placement);
    void ShowBanner(string unit);
    void HideBanner(string unit);

    /// <summary>The mediation's own debugging screen.</summary>
    void ShowMediationDebugger();
}

/// <summary>The events of one ad format. Each carries the ad unit it is about; all are raised on the main thread, during a frame.</summary>
public interface IAdUnitEvents
{
    event Action<string, AdInfo>? Loaded;
    event Action<string, string>? LoadFailed;
    event Action<string, string>? DisplayFailed;
    event Action<string, AdInfo>? Displayed;
    event Action<string, AdInfo>? Hidden;
    event Action<string, AdInfo>? Clicked;
    event Action<string, AdInfo>? RevenuePaid;
    event Action<string, AdInfo>? ReceivedReward;
}
