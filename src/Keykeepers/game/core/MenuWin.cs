using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Core;

/// <summary>Shown after a win: next goes home, which builds the map of the new level.</summary>
public class MenuWin : VelBehaviour
{
    public Button bNext = null!;

    protected override void Start() => bNext.OnClick += () => AfterInterstitial(() => game!.state = States.Home);
}
