using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Feedback;
using static Keykeepers.Content.Menus.UiKit;
using Keykeepers.Content.Templates;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The settings panel's screen, built on the SDK's hidden "SettingManager" object: its own canvas
/// above the menus, the level dimmed behind a card with the three toggles and the language switch
/// in one group, the privacy button, a close button and the version line.
/// </summary>
public static class SettingPanelView
{
    public const int SortingOrder = 50;
    /// <summary>
    /// Shared by the three toggles and the language row, whose vertical offsets are multiples of
    /// its height; changing the height moves them all.
    /// </summary>
    static readonly Vector2 RowSize = new(820f, 170f);

    public static SettingManager? Build(Engine engine, VelManager sdk)
    {
        var panel = sdk.GetComponentInChildren<SettingManager>(includeInactive: true);
        if (panel == null) return null;
        var obj = panel.SceneObject;
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var dim = FullScreen(engine, "Dim", obj.Transform);
        Panel(dim, Palette.Ink with { A = 0.6f }, 0f);
        var card = Element(engine, "content", obj.Transform, Center, new Vector2(0f, 40f), new Vector2(1060f, 1500f));
        Panel(card, Palette.Purple, 70f);
        panel.content = card.SceneObject;
        // Clear of the close button in the card's corner, whatever the language's word for it.
        var title = Element(engine, "Title Box", card.Transform, Top, new Vector2(0f, -130f), new Vector2(680f, 150f));
        Translated(Title(engine, "Title", title.Transform, "SETTINGS", 100f, Color.White));
        panel.bClose = Row(engine, "bClose", card.Transform, TopRight, new Vector2(-40f, -40f), new Vector2(150f, 150f), Palette.Red, "\u2715", 80f);

        var group = Element(engine, "panelBts", card.Transform, Center, new Vector2(0f, 80f), new Vector2(RowSize.X, 900f));
        panel.panelBts = group.SceneObject;
        panel.bSoundEffect = SwitchRow(engine, "bSoundEffect", group.Transform, -RowSize.Y / 2, "SOUND");
        panel.bSoundMusic = SwitchRow(engine, "bSoundMusic", group.Transform, -RowSize.Y * 1.75f, "MUSIC");
        panel.bVibration = SwitchRow(engine, "bVibration", group.Transform, -RowSize.Y * 3f, "VIBRATION");
        panel.bLang = LanguageRow(engine, group.Transform, panel);

        panel.bDataPrivacy = Row(engine, "bDataPrivacy", card.Transform, Bottom, new Vector2(0f, 300f), new Vector2(RowSize.X, 150f), Palette.Grey, "PRIVACY", 64f);
        var version = Element(engine, "bVersion", card.Transform, Bottom, new Vector2(0f, 110f), new Vector2(RowSize.X, 110f));
        // An invisible hit area, so a tap anywhere on the line counts.
        Panel(version, Color.White with { A = 0f }, 0f);
        panel.bVersion = version.SceneObject.AddComponent<Button>();
        panel.bVersion.PressedScale = 1f;
        panel.tVersion = Label(engine, "tVersion", version.Transform, "v", 44f, Color.White with { A = 0.8f });
        return panel;
    }

    /// <summary>The language switch: the current flag on the left, the language's own name beside it.</summary>
    static Button LanguageRow(Engine engine, Transform group, SettingManager panel)
    {
        // The empty caption makes Row return without a label, which leaves the room to the flag
        // and the name added below.
        var button = Row(engine, "bLang", group, Top, new Vector2(0f, -RowSize.Y * 4.25f), RowSize, Palette.Green, "", 0f);
        var flag = Element(engine, "Flag", button.Transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(165f, 110f));
        panel.langFlag = flag.SceneObject.AddComponent<Image>();
        // Flags of other proportions are fitted inside the 165 × 110 box instead of being
        // stretched to it.
        panel.langFlag.PreserveAspect = true;
        panel.langFlag.RaycastTarget = false;
        var name = Element(engine, "Name Box", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(560f, 150f));
        // The name is looked up under a key like any caption, so it changes with the language and
        // needs no field in the manager.
        Translated(Label(engine, "Caption", name.Transform, "LANGUAGE_NAME", 70f, Color.White, bold: true));
        return button;
    }

    /// <summary>A setting that is on or off: the row is the button, its name on the left, a switch on the right that shows the state.</summary>
    static Button SwitchRow(Engine engine, string name, Transform group, float y, string caption)
    {
        var button = Row(engine, name, group, Top, new Vector2(0f, y), RowSize, Palette.Blue, "", 0f);
        var box = Element(engine, "Caption Box", button.Transform, new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(500f, 150f));
        var label = Translated(Label(engine, "Caption", box.Transform, caption, 76f, Color.White, bold: true));
        label.Alignment = TextAlignment.MiddleLeft;
        label.Wrap = false;
        SwitchKnob.Build(engine, button.Transform, new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(200f, 104f));
        return button;
    }

    /// <summary>A panel button without the menus' drop shadow, so hiding the button hides all of it.</summary>
    static Button Row(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float captionSize)
    {
        var rect = Element(engine, name, parent, anchor, position, size);
        if (anchor == TopRight) rect.Pivot = Vector2.One;
        Panel(rect, color, MathF.Min(size.X, size.Y) * 0.5f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        button.PressedScale = 0.95f;
        rect.SceneObject.AddComponent<ButtonSound>();
        if (caption.Length == 0) return button;
        var label = Label(engine, "Caption", rect.Transform, caption, captionSize, Color.White, bold: true);
        label.Wrap = false;
        if (char.IsLetter(caption[0])) Translated(label);
        return button;
    }
}
