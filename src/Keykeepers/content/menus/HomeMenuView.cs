/*
 * Lays out the start screen under a given canvas and returns its MenuHome with the play and
 * settings buttons filled in. Build places the title and level, the two buttons, the shared
 * balance pill and a hint line. What the buttons do is left to MenuHome, and the level text is
 * handed to a LevelLabel.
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

/// <summary>The home screen: the title, the level, a big play button and the settings button.</summary>
public static class HomeMenuView
{
    public static MenuHome Build(Engine engine, Transform canvas)
    {
        var root = FullScreen(engine, "Menu Home", canvas);
        var menu = root.SceneObject.AddComponent<MenuHome>();
        BuildTitle(engine, root.Transform);
        menu.bPlay = UiKit.Button(engine, "bPlay", root.Transform, Bottom, new Vector2(0f, 560f), new Vector2(720f, 230f),
            Palette.Gold, "PLAY", 120f, Palette.Ink);
        menu.bSetting = BuildSettingButton(engine, root.Transform);
        BalanceView.Build(engine, root.Transform);
        // "HINT_HOME" is a translation key, not wording to display. Title supplies the text style,
        // and the two settings after it adapt that style to a longer sentence.
        var hint = Translated(Title(engine, "Hint", Element(engine, "Hint Box", root.Transform, Bottom, new Vector2(0f, 330f), new Vector2(1100f, 130f)).Transform,
            "HINT_HOME", 46f, Color.White));
        hint.Bold = false;
        // A sentence, not a title: a long translation takes a second line instead of shrinking.
        hint.Wrap = true;
        return menu;
    }

    /// <summary>
    /// "TITLE" is likewise a key for translation. The level pill's radius of 55 is half its height
    /// of 110, which rounds its ends fully.
    /// </summary>
    static void BuildTitle(Engine engine, Transform root)
    {
        var box = Element(engine, "Title Box", root, Top, new Vector2(0f, -430f), new Vector2(1150f, 240f));
        Translated(Title(engine, "Title", box.Transform, "TITLE", 165f, Palette.Gold));
        var level = Element(engine, "Level", root, Top, new Vector2(0f, -640f), new Vector2(400f, 110f));
        Panel(level, Palette.Purple with { A = 0.92f }, 55f).RaycastTarget = false;
        var label = Label(engine, "Text", level.Transform, "LEVEL 1", 62f, Color.White, bold: true);
        level.SceneObject.AddComponent<LevelLabel>().label = label;
    }

    /// <summary>A round button with the three bars of a settings menu.</summary>
    static Button BuildSettingButton(Engine engine, Transform root)
    {
        // The caption is left blank because the bars drawn below serve as the button's symbol.
        var button = UiKit.Button(engine, "bSetting", root, TopRight, new Vector2(-130f, -150f), new Vector2(160f, 160f),
            Palette.Blue, "", 0f, Color.White);
        // i runs over -1, 0 and 1, giving bars at y = -30, 0 and 30. Each is 16 high, so the gaps
        // are 14 and the stack is 76 tall inside the 160-high button.
        for (var i = -1; i <= 1; i++)
        {
            var bar = Element(engine, "Bar", button.Transform, Center, new Vector2(0f, i * 30f), new Vector2(84f, 16f));
            // The bars lie on top of the button, so they ignore raycasts to let a tap in the
            // middle reach it.
            Panel(bar, Color.White, 8f).RaycastTarget = false;
        }
        return button;
    }
}
