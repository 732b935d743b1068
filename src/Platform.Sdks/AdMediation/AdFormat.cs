namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>The three kinds of ad unit the mediation stand-in serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
