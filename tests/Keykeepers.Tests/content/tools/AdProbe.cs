using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;

namespace Keykeepers.Keykeepers.Tests.Content.Tools;

/// <summary>
/// Watches a whole run from inside the scene: in which game state each interstitial appeared,
/// how many interstitials and rewarded ads were closed through their close button, and whether
/// game time moved under an ad.
/// </summary>
public sealed class AdProbe : VelBehaviour
{
    float? _frozenAt;
    AdFormat _onScreen;

    public List<States> ShownIn { get; } = new();
    public int ClosedByButton { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardedClosedByButton { get; private set; }
    public int FramesUnderAds { get; private set; }
    public int FramesTimeMovedUnderAds { get; private set; }

    protected override void Start()
    {
        Engine.Ads.Interstitial.Displayed += (_, _) =>
        {
            ShownIn.Add(GAME?.state ?? States.None);
            _onScreen = AdFormat.Interstitial;
        };
        Engine.Ads.Rewarded.Displayed += (_, _) =>
        {
            RewardedShown++;
            _onScreen = AdFormat.Rewarded;
        };
        Engine.Ads.Driver.Card.CloseButton.OnClick += () =>
        {
            if (_onScreen == AdFormat.Rewarded) RewardedClosedByButton++;
            else ClosedByButton++;
        };
    }

    protected override void Update()
    {
        if (VELMANAGER?.adsManager?.IsInterstitialOrRewardedVisible() != true)
        {
            _frozenAt = null;
            return;
        }
        FramesUnderAds++;
        if (_frozenAt is { } at && at != Time.Now) FramesTimeMovedUnderAds++;
        _frozenAt = Time.Now;
    }
}
