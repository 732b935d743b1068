/*
 * Puts together the screen shown during a level and connects its controls to the character. Build
 * adds the joystick first and the home button, money pill and level pill after it, then returns
 * the MenuGame that holds the button and the money text. Movement flows from the UiJoystick's
 * onMove event straight into Character.Move, without passing through the menu.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Content.Menus.UiKit;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The in-level screen: the joystick over the whole screen beneath everything else, the home
/// button, the level and the money counter. The keyboard steers while this screen shows.
/// </summary>
public static class GameMenuView
{
    public static MenuGame Build(Engine engine, Transform canvas, Character character)
    {
        var root = FullScreen(engine, "Menu Game", canvas);
        var menu = root.SceneObject.AddComponent<MenuGame>();
        // Must come before the other children: the joystick's area covers the whole screen, and
        // siblings added later lie over it, so the home button can still be pressed.
        BuildJoystick(engine, root.Transform, character);
        // Sits on the menu's root so that it is active and inactive together with this screen.
        root.SceneObject.AddComponent<KeyboardMove>();
        menu.bBack = UiKit.Button(engine, "bBack", root.Transform, TopLeft, new Vector2(130f, -150f), new Vector2(160f, 160f),
            Palette.Red, "<", 96f, Color.White);
        menu.tMoneyQuantity = BuildMoney(engine, root.Transform);
        var level = Element(engine, "Level", root.Transform, Top, new Vector2(0f, -150f), new Vector2(360f, 110f));
        Panel(level, Palette.Ink with { A = 0.55f }, 55f).RaycastTarget = false;
        level.SceneObject.AddComponent<LevelLabel>().label = Label(engine, "Text", level.Transform, "LEVEL 1", 58f, Color.White, bold: true);
        return menu;
    }

    /// <summary>
    /// Returns the number's text so that MenuGame can update it; "0" is what it shows until then.
    /// The key icon is drawn from two panels whose corner radius is half their size (43 of 86, 17
    /// of 34), which makes them circles.
    /// </summary>
    static Text BuildMoney(Engine engine, Transform root)
    {
        var pill = Element(engine, "Money", root, TopRight, new Vector2(-230f, -150f), new Vector2(330f, 130f));
        Panel(pill, Palette.Ink with { A = 0.55f }, 65f).RaycastTarget = false;
        var icon = Element(engine, "Key Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(86f, 86f));
        Panel(icon, Palette.Gold, 43f).RaycastTarget = false;
        var hole = Element(engine, "Hole", icon.Transform, Center, Vector2.Zero, new Vector2(34f, 34f));
        Panel(hole, Palette.Ink, 17f).RaycastTarget = false;
        var box = Element(engine, "Quantity Box", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(200f, 120f));
        return Title(engine, "tMoneyQuantity", box.Transform, "0", 76f, Color.White);
    }

    /// <summary>
    /// The handler captures the character passed in, so this joystick steers that one for as long
    /// as it exists; another character needs a screen built for it.
    /// </summary>
    static void BuildJoystick(Engine engine, Transform root, Character character)
    {
        var area = FullScreen(engine, "Joystick", root);
        // Anchored to the bottom left corner, so its position counts from there. The inner ring
        // and the knob are its children and move along with it.
        var ringRect = Element(engine, "iBg", area.Transform, new Vector2(0f, 0f), Vector2.Zero, new Vector2(420f, 420f));
        var ring = Panel(ringRect, Color.White with { A = 0.28f }, 210f);
        // Ring, inner ring and knob all ignore raycasts, so the artwork does not catch touches
        // meant for the joystick area.
        ring.RaycastTarget = false;
        var inner = Element(engine, "Ring", ringRect.Transform, Center, Vector2.Zero, new Vector2(360f, 360f));
        Panel(inner, Palette.Ink with { A = 0.18f }, 180f).RaycastTarget = false;
        var knobRect = Element(engine, "iPoint", ringRect.Transform, Center, Vector2.Zero, new Vector2(180f, 180f));
        var knob = Panel(knobRect, Color.White with { A = 0.92f }, 90f);
        knob.RaycastTarget = false;
        var joystick = area.SceneObject.AddComponent<UiJoystick>();
        joystick.iBg = ring;
        joystick.iPoint = knob;
        // The character keeps pushing until told otherwise, so a lifted finger must send (0, 0).
        joystick.onMove += (action, vector) => character.Move(action == UiJoystick.e_Action.ENDED ? Vector2.Zero : vector);
    }
}
