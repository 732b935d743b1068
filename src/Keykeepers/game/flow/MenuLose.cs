using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Flow;

/// <summary>Shown after a loss: retry goes home, which rebuilds the same map.</summary>
public class MenuLose : VelBehaviour
{
    public Button bRetry = null!;

    protected override void Start() => bRetry.OnClick += () => AfterInterstitial(() => game!.state = States.Home);
}
