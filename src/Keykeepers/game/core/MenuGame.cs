using System.Globalization;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Core;

/// <summary>The in-level screen: the way back home and the money counter.</summary>
public class MenuGame : VelBehaviour
{
    const float PunchShare = 0.2f;
    const float PunchDuration = 0.5f;

    public Button bBack = null!;
    public Text tMoneyQuantity = null!;

    int _shownMoney;

    protected override void Start() => bBack.OnClick += () => AfterInterstitial(() => game!.state = States.Home);

    /// <summary>Money may change while the menu is hidden, so every showing reads the store again.</summary>
    public override void Display()
    {
        base.Display();
        ShowMoney();
    }

    /// <summary>
    /// Money notes credit the store directly; without this the counter would only catch up at the
    /// next key, and the player would see a note vanish for nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (DATAMANAGER != null && DATAMANAGER.GetMoney() != _shownMoney) ShowMoney();
    }

    public void AddMoney(int quantity) => MoneyAnimation(quantity);

    /// <summary>Adds to the stored money (nothing clamps it) and kicks the counter.</summary>
    public void MoneyAnimation(int quantity)
    {
        DATAMANAGER?.AddMoney(quantity);
        ShowMoney();
        var label = tMoneyQuantity.Transform;
        Engine.Tweens.RewindTweensOf(label);
        // A rewound tween waits, paused, for a restart that never comes; one per key would pile up.
        Engine.Tweens.KillTweensOf(label);
        label.DoPunchScale(Transform.LocalScale * PunchShare, PunchDuration, 1, 1f);
    }

    void ShowMoney()
    {
        _shownMoney = DATAMANAGER?.GetMoney() ?? 0;
        tMoneyQuantity.Value = _shownMoney.ToString(CultureInfo.InvariantCulture);
    }
}
