using Keykeepers.Game.Core;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>
/// The player's balances of the game's currencies, kept in the game's store under "CURRENCY_" +
/// the currency's name in capitals. Every operation keeps a balance within 0 … 2147483647, a
/// stored value included, and sums are formed wide so nothing overflows. There is one live
/// manager per engine (<see cref="InstanceIn"/>); listeners hear each add and subtract.
/// </summary>
[ExecutionOrder(-1)]
public class CurrencyManager : VelBehaviour
{
    public enum CurrencyType { None = 0, Gold = 1, Gem = 2 }

    public const string PREFIX = "CURRENCY_";

    static readonly ServiceSlot<CurrencyManager> InstanceSlot = new(nameof(CurrencyManager) + ".Instance");

    CurrencyItem[] _currencyItems = [];

    /// <summary>Told with the currency after each add or subtract, once the new balance is stored.</summary>
    public event Action<CurrencyType>? onCurrencyValueChange;

    /// <summary>The live manager of <paramref name="engine"/>, or null.</summary>
    public static CurrencyManager? InstanceIn(Engine engine) =>
        engine.Services.Get(InstanceSlot) is { IsDestroyed: false } manager ? manager : null;

    /// <summary>The live manager of this component's engine.</summary>
    public CurrencyManager? Instance => InstanceIn(Engine);

    protected override void Awake()
    {
        base.Awake();
        if (InstanceIn(Engine) != null)
        {
            Engine.Log.Warning("A singleton can only be instantiated once!");
            Destroy(SceneObject);
            return;
        }
        Engine.Services.Set(InstanceSlot, this);
        var items = new List<CurrencyItem>();
        SceneObject.GetComponents(items);
        _currencyItems = items.ToArray();
    }

    protected override void Start()
    {
        foreach (var item in _currencyItems) AddCurrency(item.currencyType, 0);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Engine.Services.Release(InstanceSlot, this);
    }

    public static string KeyOf(CurrencyType type) => PREFIX + type.ToString().ToUpperInvariant();

    public int GetCurrency(CurrencyType type) => Math.Max(0, DATAMANAGER?.GetInt(KeyOf(type), 0) ?? 0);

    /// <summary>Stores <paramref name="value"/>, a negative one as 0; no listener is told.</summary>
    public void SetCurrency(CurrencyType type, int value) => Store(type, value);

    public void AddCurrency(CurrencyType type, int value)
    {
        Store(type, (long)GetCurrency(type) + value);
        onCurrencyValueChange?.Invoke(type);
    }

    public void SubCurrency(CurrencyType type, int value)
    {
        Store(type, (long)GetCurrency(type) - value);
        onCurrencyValueChange?.Invoke(type);
    }

    public bool CanBuy(CurrencyType type, int value) => (long)GetCurrency(type) - value >= 0;

    public Sprite? GetCurrencyIcon(CurrencyType ct)
    {
        foreach (var item in _currencyItems)
            if (item.currencyType == ct) return item.iconCurrency;
        Engine.Log.Error("There isn't currency item : " + ct + " on the currency manager component");
        return null;
    }

    void Store(CurrencyType type, long value)
    {
        var data = DATAMANAGER;
        if (data == null)
        {
            Engine.Log.Warning("[Currency] no data manager; the balance of " + type + " is not kept");
            return;
        }
        data.SetInt(KeyOf(type), (int)Math.Clamp(value, 0L, int.MaxValue));
    }
}
