namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>The full-screen ad on screen: what it is, since when (real seconds) and for how long.</summary>
public sealed class ShownAd(string unit, AdFormat format, AdInfo info, double openedAt, float duration)
{
    public string Unit { get; } = unit;
    public AdFormat Format { get; } = format;
    public AdInfo Info { get; } = info;
    public double OpenedAt { get; } = openedAt;
    public float Duration { get; } = duration;

    /// <summary>The countdown is over: an interstitial may be closed, a rewarded ad has earned its reward.</summary>
    public bool Closable { get; internal set; }
    public bool RewardGranted { get; internal set; }
}
