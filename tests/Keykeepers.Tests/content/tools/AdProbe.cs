using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;

namespace Keykeepers.Keykeepers.Tests.Content.Tools;

/// <summary>
/// Watches a whole run from inside the scene: in which game state each interstitial appeared,
/// how many were closed through their close button, and whether game time moved under an ad.
/// </summary>
public sealed class AdProbe : VelBehaviour
{
    float? _frozenAt;

    public List<States> ShownIn { get; } = new();
    public int ClosedByButton { get; private set; }
    public int FramesUnderAds { get; private set; }
    public int FramesTimeMovedUnderAds { get; private set; }

    protected override void Start()
    {
        Engine.Ads.Interstitial.Displayed += (_, _) => ShownIn.Add(GAME?.state ?? States.None);
        Engine.Ads.Driver.Card.CloseButton.OnClick += () => ClosedByButton++;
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
