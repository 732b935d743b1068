using Keykeepers.Game.Core;
using Keykeepers.Platform.Sdks;

namespace Keykeepers.Content.Tools;

/// <summary>
/// Opens one of the SDK's screens by itself as soon as it can, so a person (or a screenshot) can
/// see it without playing up to it: "interstitial", "rewarded", or the consent steps "consent",
/// "consent2", "consent3" (through the privacy entry point, so only where the mediation reports
/// that consent applies), the rating prompt "rating", or the mediation's debugging screen
/// "debugger". Real time, since a full-screen ad stops game time.
/// </summary>
public sealed class AdsDemo : VelBehaviour
{
    public static readonly string[] Kinds = ["interstitial", "rewarded", "consent", "consent2", "consent3", "rating", "debugger"];

    public string kind = "";
    bool _done;

    protected override void Update()
    {
        var ads = VELMANAGER?.adsManager;
        if (_done || ads == null || !Engine.Ads.IsInitialized) return;
        switch (kind)
        {
            case "interstitial":
                if (!Engine.Ads.IsInterstitialReady(ads.GetInterstitialKey())) return;
                // The first request of a run only arms the pacing; the second, forced, shows.
                ads.ShowInterstitial(null, -1f, true);
                ads.ShowInterstitial(null, -1f, true);
                break;
            case "rewarded":
                if (!ads.IsRewardBasedVideo()) return;
                ads.ShowRewarded(null);
                break;
            case "rating":
                Managers.Rate?.Show(true);
                break;
            case "debugger":
                if (VELMANAGER?.settingManager is { } settings) settings.OpenMediationDebugger();
                else Engine.Ads.ShowMediationDebugger();
                break;
            default:
                ads.DisplayGDPR();
                var gdpr = VELMANAGER?.gdprManager;
                if (kind == "consent2") gdpr?.ShowStep2();
                if (kind == "consent3") gdpr?.ShowStep3();
                break;
        }
        _done = true;
    }
}
