using Keykeepers.Game.Core;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Flow;

/// <summary>
/// Shown after a win: next goes home, which builds the map of the new level. The cross-promotion
/// box comes and goes with this menu, so the player sees the promoted game between levels. A
/// rating prompt waiting for its moment comes with next, when the player leaves the result sooner.
/// </summary>
public class MenuWin : VelBehaviour
{
    public Button bNext = null!;

    /// <summary>Keeps the menu back while the winning blow plays in slow motion; it shows when the moment is over.</summary>
    public WinSlowMotion? slowMotion;

    protected override void Start() => bNext.OnClick += () =>
    {
        Managers.Rate?.ShowPending();
        AfterInterstitial(() => game!.state = States.Home);
    };

    public override void Display()
    {
        if (slowMotion != null && slowMotion.HoldsBack(this)) return;
        // The winning blow has been watched: the won level's followers and weapons go now.
        game?.ClearWonUnits();
        base.Display();
        Managers.CrossPromo?.Show();
    }

    public override void Hide()
    {
        Managers.CrossPromo?.Hide();
        base.Hide();
    }
}
