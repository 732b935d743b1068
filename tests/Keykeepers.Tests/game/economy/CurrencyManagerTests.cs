/*
 * Checks the currency manager in a built scene with its preference store: balance limits, price
 * checks, storage keys, the single-instance rule and the pass over currency items at start. The
 * constructor calls Build, so each test begins with a manager whose change event feeds the list
 * _told. Tests that need stored data or extra components restart the scene and call Build again,
 * which replaces _data and _currency and subscribes the list to the new manager.
 */
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Rendering;
using static Keykeepers.Game.Economy.CurrencyManager;

namespace Keykeepers.Keykeepers.Tests.Game.Economy;

public sealed class CurrencyManagerTests : IDisposable
{
    readonly SceneFixture _scene = new();
    readonly List<CurrencyType> _told = new();
    DataManager _data = null!;
    CurrencyManager _currency = null!;

    public CurrencyManagerTests() => Build();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// beforeWake runs inside the scene's build callback, once the manager component exists, so a
    /// test can attach items to the same object first. The event is subscribed after the scene
    /// build returns, so _told holds only notices raised from then on.
    /// </summary>
    void Build(Action<CurrencyManager>? beforeWake = null)
    {
        _scene.Build(() =>
        {
            _data = _scene.Add<DataManager>();
            var obj = _scene.Object("Currency");
            _currency = obj.AddComponent<CurrencyManager>();
            beforeWake?.Invoke(_currency);
        });
        _currency.onCurrencyValueChange += _told.Add;
    }

    /// <summary>
    /// Rows hold the operation, starting balance, amount and expected balance. Several results
    /// leave the int range before they are clamped: 2147483600 + 100 would be 2147483700, so the
    /// balance stops at 2147483647. A negative amount reverses the operation, so subtracting -10
    /// from 3 gives 13.
    /// </summary>
    public static TheoryData<string, int, int, int> Bounds() => new()
    {
        { "add", 0, 5, 5 },
        { "add", 2147483600, 100, int.MaxValue },
        { "add", 10, int.MinValue, 0 },
        { "sub", 3, 10, 0 },
        { "sub", 3, -10, 13 },
        { "sub", 5, int.MinValue, int.MaxValue },
        { "sub", int.MaxValue, -1, int.MaxValue },
        { "set", 7, -5, 0 },
        { "set", 7, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Every_operation_keeps_the_balance_within_0_and_int_max_without_overflow(string op, int start, int value, int expected)
    {
        _currency.SetCurrency(CurrencyType.Gold, start);
        // Forgets anything recorded during set-up, so the last assertion sees only notices from
        // the operation under test.
        _told.Clear();
        switch (op)
        {
            case "add": _currency.AddCurrency(CurrencyType.Gold, value); break;
            case "sub": _currency.SubCurrency(CurrencyType.Gold, value); break;
            default: _currency.SetCurrency(CurrencyType.Gold, value); break;
        }
        Assert.Equal(expected, _currency.GetCurrency(CurrencyType.Gold));
        // The fallback of -1 can never equal an expected balance, so a missing key fails here
        // instead of passing as 0.
        Assert.Equal(expected, _scene.Engine.Prefs.GetInt("CURRENCY_GOLD1", -1));
        // Adding and subtracting raise the event once even when the result is clamped, while
        // setting a balance raises none.
        Assert.Equal(op == "set" ? [] : [CurrencyType.Gold], _told);
    }

    /// <summary>
    /// A balance equal to the price is enough. The int.MinValue row would overflow if the check
    /// were made by subtracting the price from the balance.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(5, 5, true)]
    [InlineData(0, int.MinValue, true)]
    [InlineData(int.MaxValue, int.MaxValue, true)]
    public void CanBuy_says_whether_the_balance_covers_the_price_and_changes_nothing(int balance, int price, bool can)
    {
        _currency.SetCurrency(CurrencyType.Gem, balance);
        Assert.Equal(can, _currency.CanBuy(CurrencyType.Gem, price));
        Assert.Equal(balance, _currency.GetCurrency(CurrencyType.Gem));
    }

    [Fact]
    public void Balances_are_stored_under_the_upper_case_name_and_outlive_the_manager()
    {
        _currency.AddCurrency(CurrencyType.Gem, 9);
        Assert.Equal("CURRENCY_GEM", KeyOf(CurrencyType.Gem));
        Assert.Equal("CURRENCY_NONE", KeyOf(CurrencyType.None));
        // The manager built after the restart is a new one, so the 9 gems can only come from the
        // stored preferences.
        _scene.Restart();
        Build();
        Assert.Equal(9, _currency.GetCurrency(CurrencyType.Gem));
    }

    [Fact]
    public void A_second_manager_warns_and_goes_and_the_first_stays_the_instance()
    {
        var second = _scene.Object("Second").AddComponent<CurrencyManager>();
        _scene.Step();
        Assert.True(_scene.HasLog("A singleton can only be instantiated once!"));
        Assert.True(second.IsDestroyed);
        Assert.Same(_currency, InstanceIn(_scene.Engine));
        // Destroying the surviving manager must also clear the engine's instance, or lookups would
        // go on returning a destroyed component.
        _scene.Engine.Destroy(_currency.SceneObject);
        _scene.Step();
        Assert.Null(InstanceIn(_scene.Engine));
    }

    [Fact]
    public void Items_give_icons_and_write_their_stored_balance_back_within_bounds_at_start()
    {
        _scene.Restart();
        var coin = new Sprite(new Texture2D(1, 1), "coin");
        // Writes -40 straight to the preferences, past the manager's own clamping and before it is
        // built, so the 0 read later shows that the start pass corrected the stored value.
        _scene.Engine.Prefs.SetInt("CURRENCY_GOLD1", -40);
        Build(manager =>
        {
            var item = manager.SceneObject.AddComponent<CurrencyItem>();
            item.currencyType = CurrencyType.Gold;
            item.iconCurrency = coin;
        });
        _scene.Step();
        Assert.Equal([CurrencyType.Gold], _told);
        Assert.Equal(0, _scene.Engine.Prefs.GetInt("CURRENCY_GOLD1", -1));
        Assert.Same(coin, _currency.GetCurrencyIcon(CurrencyType.Gold));
        Assert.Null(_currency.GetCurrencyIcon(CurrencyType.None));
        Assert.True(_scene.HasLog("There isn't currency item : None on the currency manager component"));
    }
}
