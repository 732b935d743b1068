namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// How the mediation stand-in behaves, so tests and a person can drive every path: how long
/// initialising and loading take, how often a load is filled and a show fails, what consent state
/// and country it reports, how long ads last and whether they close by themselves. Times are real
/// (unscaled) seconds of the engine's clock.
/// </summary>
public sealed class AdMediationSettings
{
    public float InitLatency { get; set; } = 0.5f;
    public float LoadLatency { get; set; } = 1f;

    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float DisplayFailureRate { get; set; }

    public ConsentDialogState ConsentDialogState { get; set; } = ConsentDialogState.DoesNotApply;
    public string CountryCode { get; set; } = "US";

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded ad must be watched for its reward.</summary>
    public float RewardedSeconds { get; set; } = 8f;

    /// <summary>Closes a full-screen ad by itself this long after its close button shows (headless runs); off when false.</summary>
    public bool AutoClose { get; set; }
    public float AutoCloseAfter { get; set; } = 1.5f;

    /// <summary>A new banner ad is loaded (and paid) this often while the banner shows.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;

    /// <summary>Revenue reported for one impression, in the currency's unit.</summary>
    public double RevenuePerImpression { get; set; } = 0.002;

    /// <summary>A faulty network: the ad closes but its hidden event is never sent.</summary>
    public bool LoseHiddenEvent { get; set; }

    /// <summary>GET address of a promoted game to show on the ad card; null shows the built-in card.</summary>
    public string? PromotionUrl { get; set; }

    public int Seed { get; set; } = 1;
}
