/*
 * Builds the win and lose screens on a canvas and returns each screen's component with its button
 * assigned; click handlers are not attached here. Both start from a full-screen dimming layer, put
 * the component on that same object and add a banner with a level label. The win screen alone adds
 * the rewarded offer and the balance.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Content.Menus.UiKit;

namespace Keykeepers.Content.Menus;

/// <summary>The end-of-level screens: the level dimmed behind a banner and one button.</summary>
public static class ResultMenuView
{
    public static MenuWin BuildWin(Engine engine, Transform canvas)
    {
        var root = Overlay(engine, "Menu Win", canvas);
        var menu = root.SceneObject.AddComponent<MenuWin>();
        // The lose screen keeps the label's default offset of 0; here one is subtracted, so with 8
        // stored the win screen reads level 7.
        Banner(engine, root.Transform, "LEVEL_COMPLETE", Palette.Green).offset = -1;
        menu.bNext = UiKit.Button(engine, "bNext", root.Transform, Bottom, new Vector2(0f, 620f), new Vector2(680f, 220f),
            Palette.Gold, "NEXT", 110f, Palette.Ink);
        OfferView.Build(engine, root.Transform);
        BalanceView.Build(engine, root.Transform);
        return menu;
    }

    public static MenuLose BuildLose(Engine engine, Transform canvas)
    {
        var root = Overlay(engine, "Menu Lose", canvas);
        var menu = root.SceneObject.AddComponent<MenuLose>();
        Banner(engine, root.Transform, "TRY_AGAIN_TITLE", Palette.Red);
        menu.bRetry = UiKit.Button(engine, "bRetry", root.Transform, Bottom, new Vector2(0f, 620f), new Vector2(680f, 220f),
            Palette.Gold, "RETRY", 110f, Palette.Ink);
        return menu;
    }

    /// <summary>The dimming also takes every press that misses the button, so the level below stays still.</summary>
    static RectTransform Overlay(Engine engine, string name, Transform canvas)
    {
        var root = FullScreen(engine, name, canvas);
        Panel(root, Palette.Ink with { A = 0.55f }, 0f);
        return root;
    }

    /// <summary>
    /// Measured up from the screen's centre, the banner spans 200 to 500 and the level pill 55 to
    /// 165, which leaves OfferView's gold line, starting at 535, clear above both.
    /// </summary>
    static LevelLabel Banner(Engine engine, Transform root, string text, Color color)
    {
        var banner = Element(engine, "Banner", root, Center, new Vector2(0f, 350f), new Vector2(1160f, 300f));
        Panel(banner, color, 60f).RaycastTarget = false;
        Translated(Title(engine, "Title", banner.Transform, text, 120f, Color.White));
        var level = Element(engine, "Level", root, Center, new Vector2(0f, 110f), new Vector2(420f, 110f));
        Panel(level, Palette.Purple, 55f).RaycastTarget = false;
        var label = level.SceneObject.AddComponent<LevelLabel>();
        // Goes without Translated because LevelLabel composes the whole text, number included. Its
        // Refresh returns early while this field is null, so the starting text stands until a
        // later Refresh, such as the one in Start.
        label.label = Label(engine, "Text", level.Transform, "LEVEL 1", 62f, Color.White, bold: true);
        return label;
    }
}
