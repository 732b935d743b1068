/*
 * Builds a fixed row of two currency readouts for a menu. Build lays down the pill and calls
 * Balance once per currency; each call leaves a BalanceLabel behind, which then keeps its own
 * number current from the currency store.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using static Keykeepers.Content.Menus.UiKit;

namespace Keykeepers.Content.Menus;

/// <summary>The player's Gold and Gem balances in one pill at a menu's top left, each with its icon.</summary>
public static class BalanceView
{
    public static void Build(Engine engine, Transform menu)
    {
        var pill = Element(engine, "Balances", menu, TopLeft, new Vector2(300f, -150f), new Vector2(500f, 130f));
        Panel(pill, Palette.Ink with { A = 0.55f }, 65f).RaycastTarget = false;
        Balance(engine, pill.Transform, CurrencyManager.CurrencyType.Gold, 0f);
        Balance(engine, pill.Transform, CurrencyManager.CurrencyType.Gem, 250f);
    }

    /// <summary>
    /// x is the left edge of this currency's half of the 500-wide pill: 0 for Gold, 250 for Gem.
    /// Gem's icon therefore sits at 310 and its number at 425.
    /// </summary>
    static void Balance(Engine engine, Transform pill, CurrencyManager.CurrencyType currency, float x)
    {
        var icon = Element(engine, currency + " Icon", pill, new Vector2(0f, 0.5f), new Vector2(x + 60f, 0f), new Vector2(92f, 92f));
        var image = Panel(icon, Color.White, 0f);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var box = Element(engine, currency + " Box", pill, new Vector2(0f, 0.5f), new Vector2(x + 175f, 0f), new Vector2(130f, 100f));
        var label = box.SceneObject.AddComponent<BalanceLabel>();
        label.currency = currency;
        label.icon = image;
        // The "0" is a starting text; BalanceLabel overwrites it once it finds the store.
        label.label = Title(engine, "t" + currency, box.Transform, "0", 64f, Color.White);
    }
}
