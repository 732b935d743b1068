using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Content.Menus.UiKit;
using Keykeepers.Content.Templates;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The pause panel and the quit question, on a canvas of their own: the level dimmed behind a
/// card with resume, settings, home and quit, and a smaller card asking before the game quits.
/// </summary>
public static class PauseMenuView
{
    static readonly Vector2 ButtonSize = new(760f, 180f);

    public static PauseMenu Build(Engine engine, Transform parent)
    {
        var root = engine.CreateObject("Pause", parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortingOrder = PauseMenu.SortingOrder;
        var menu = root.AddComponent<PauseMenu>();

        var panel = Dimmed(engine, "Panel", root.Transform);
        var card = Element(engine, "Card", panel.Transform, Center, new Vector2(0f, 60f), new Vector2(980f, 1380f));
        Panel(card, Palette.Purple, 70f);
        Translated(Title(engine, "Title", Element(engine, "Title Box", card.Transform, Top, new Vector2(0f, -150f), new Vector2(820f, 160f)).Transform,
            "PAUSED", 110f, Color.White));
        menu.bResume = UiKit.Button(engine, "bResume", card.Transform, Top, new Vector2(0f, -400f), ButtonSize, Palette.Gold, "RESUME", 84f, Palette.Ink);
        menu.bSettings = UiKit.Button(engine, "bSettings", card.Transform, Top, new Vector2(0f, -630f), ButtonSize, Palette.Blue, "SETTINGS", 76f, Color.White);
        menu.bHome = UiKit.Button(engine, "bHome", card.Transform, Top, new Vector2(0f, -860f), ButtonSize, Palette.Green, "HOME", 76f, Color.White);
        menu.bQuit = UiKit.Button(engine, "bQuit", card.Transform, Top, new Vector2(0f, -1090f), ButtonSize, Palette.Red, "QUIT", 76f, Color.White);
        menu.bResume.FocusFirst = true;
        menu.panel = panel.SceneObject;

        var confirm = Dimmed(engine, "Confirm", root.Transform);
        var box = Element(engine, "Card", confirm.Transform, Center, new Vector2(0f, 60f), new Vector2(980f, 700f));
        Panel(box, Palette.Purple, 70f);
        Translated(Title(engine, "Question", Element(engine, "Question Box", box.Transform, Top, new Vector2(0f, -190f), new Vector2(860f, 240f)).Transform,
            "QUIT_CONFIRM", 90f, Color.White));
        var half = new Vector2(380f, 180f);
        menu.bNo = UiKit.Button(engine, "bNo", box.Transform, Bottom, new Vector2(-215f, 150f), half, Palette.Gold, "NO", 84f, Palette.Ink);
        menu.bYes = UiKit.Button(engine, "bYes", box.Transform, Bottom, new Vector2(215f, 150f), half, Palette.Red, "YES", 84f, Color.White);
        // The safe answer is the one a stray press gives.
        menu.bNo.FocusFirst = true;
        menu.confirm = confirm.SceneObject;

        panel.SceneObject.SetActive(false);
        confirm.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>A full-screen layer whose dimming takes every press that misses its buttons, so the level below stays still.</summary>
    static RectTransform Dimmed(Engine engine, string name, Transform parent)
    {
        var layer = FullScreen(engine, name, parent);
        Panel(layer, Palette.Ink with { A = 0.6f }, 0f);
        return layer;
    }
}
