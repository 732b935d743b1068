using Keykeepers.Game.Core;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Flow;

/// <summary>
/// The in-level screen: the way back home and the money counter. The counter is a view of the
/// store: it follows <see cref="DataManager.MoneyChanged"/> while it shows and reads the store
/// again on every showing; it never keeps money of its own.
/// </summary>
public class MenuGame : VelBehaviour
{
    const float PunchShare = 0.2f;
    const float PunchDuration = 0.5f;

    public Button bBack = null!;
    public Text tMoneyQuantity = null!;

    /// <summary>Money counts the counter shows without writing them out.</summary>
    public const int ShownWithoutText = 999;

    DataManager? _store;
    readonly NumberLabels _numbers = new(ShownWithoutText);
    Action<int, int>? _onMoneyChanged;

    protected override void Start() => bBack.OnClick += () => AfterInterstitial(() => game!.state = States.Home);

    protected override void OnEnable()
    {
        _store = DATAMANAGER;
        if (_store == null) return;
        _onMoneyChanged ??= OnMoneyChanged;
        _store.MoneyChanged += _onMoneyChanged;
    }

    protected override void OnDisable()
    {
        if (_store != null && _onMoneyChanged != null) _store.MoneyChanged -= _onMoneyChanged;
        _store = null;
    }

    /// <summary>Money may change while the menu is hidden, so every showing reads the store again.</summary>
    public override void Display()
    {
        base.Display();
        ShowMoney(DATAMANAGER?.GetMoney() ?? 0);
    }

    public void AddMoney(int quantity) => MoneyAnimation(quantity);

    /// <summary>Adds to the stored money (nothing clamps it); the store's change event kicks the counter.</summary>
    public void MoneyAnimation(int quantity) => DATAMANAGER?.AddMoney(quantity);

    void OnMoneyChanged(int total, int change)
    {
        ShowMoney(total);
        var label = tMoneyQuantity.Transform;
        Engine.Tweens.RewindTweensOf(label);
        // A rewound tween waits, paused, for a restart that never comes; one per key would pile up.
        Engine.Tweens.KillTweensOf(label);
        label.DoPunchScale(Transform.LocalScale * PunchShare, PunchDuration, 1, 1f);
    }

    void ShowMoney(int money) => tMoneyQuantity.Value = _numbers.Of(money);
}
