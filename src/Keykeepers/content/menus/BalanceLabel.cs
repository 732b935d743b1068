using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Menus;

/// <summary>
/// One balance of the currency store on a menu, with the currency's icon. It reads the store when
/// its menu shows and then only when the store tells it that balance changed.
/// </summary>
public sealed class BalanceLabel : VelBehaviour
{
    public CurrencyManager.CurrencyType currency;
    public Text? label;
    public Image? icon;

    readonly NumberLabels _numbers = new(999);
    CurrencyManager? _store;
    Action<CurrencyManager.CurrencyType>? _onChange;

    protected override void OnEnable() => Attach();

    protected override void Start() => Attach();

    protected override void OnDisable() => Detach();

    protected override void OnDestroyNotQuitting() => Detach();

    void Attach()
    {
        var store = CurrencyManager.InstanceIn(Engine);
        if (store == null) return;
        if (store != _store)
        {
            Detach();
            _store = store;
            store.onCurrencyValueChange += _onChange ??= OnChange;
            if (icon != null) icon.Sprite = store.GetCurrencyIcon(currency);
        }
        Show();
    }

    void Detach()
    {
        if (_store != null && _onChange != null) _store.onCurrencyValueChange -= _onChange;
        _store = null;
    }

    void OnChange(CurrencyManager.CurrencyType changed)
    {
        if (changed == currency) Show();
    }

    void Show()
    {
        if (label != null && _store != null) label.Value = _numbers.Of(_store.GetCurrency(currency));
    }
}
