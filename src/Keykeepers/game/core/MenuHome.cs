using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Core;

/// <summary>The home screen: play the stored level, or open the settings.</summary>
public class MenuHome : VelBehaviour
{
    public Button bPlay = null!;
    public Button bSetting = null!;

    protected override void Start()
    {
        bPlay.OnClick += () => AfterInterstitial(() => game!.state = States.Playing);
        bSetting.OnClick += () => VELMANAGER?.settingManager?.Show();
    }
}
