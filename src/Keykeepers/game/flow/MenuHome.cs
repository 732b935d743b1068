using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Flow;

/// <summary>The home screen: play the stored level, or open the settings.</summary>
public class MenuHome : VelBehaviour
{
    public Button bPlay = null!;
    public Button? bSetting;

    protected override void Start()
    {
        bPlay.OnClick += () => AfterInterstitial(() => game!.state = States.Playing);
        if (bSetting != null) bSetting.OnClick += () => Managers.Settings?.Show();
    }

    /// <summary>The no-connection panel follows the network while the home menu shows, except under a full-screen ad.</summary>
    protected override void LateUpdate()
    {
        var root = VELMANAGER;
        if (root == null || root.adsManager?.IsInterstitialOrRewardedVisible() == true) return;
        root.noInternetManager?.CheckInternet();
    }
}
