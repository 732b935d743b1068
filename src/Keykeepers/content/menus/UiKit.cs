using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Keykeepers.Content.Templates;
using Plexa.Feedback;

namespace Keykeepers.Content.Menus;

/// <summary>Building blocks of the menus, laid out in the canvas's 1248 × 2688 reference pixels.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top. An
    /// element hung from Top therefore needs a negative y to move into the screen, and one at
    /// Bottom a positive y.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Both anchors share one point, so the size stays fixed whatever the parent's size, and the
    /// position is an offset from that point. With TopRight, (-130, -150) and 160 × 160, the centre
    /// lies 130 left of and 150 below the corner.
    /// </summary>
    public static RectTransform Element(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform FullScreen(Engine engine, string name, Transform parent)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A radius of half the shorter side gives round ends, and 0 gives square corners. The image is
    /// returned so that decorations can turn RaycastTarget off.
    /// </summary>
    public static Image Panel(RectTransform rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text fills its parent, so the parent's size is the room it gets. BestFit is on because
    /// translations differ in length.
    /// </summary>
    public static Text Label(Engine engine, string name, Transform parent, string value, float size, Color color, bool bold = false)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.BestFit = true;
        return text;
    }

    /// <summary>A label with a dark outline, readable over any part of the level.</summary>
    public static Text Title(Engine engine, string name, Transform parent, string value, float size, Color color)
    {
        var text = Label(engine, name, parent, value, size, color, bold: true);
        // A title is one line: a longer translation shrinks rather than breaking it.
        text.Wrap = false;
        text.Outline = true;
        text.OutlineColor = Palette.Ink with { A = 0.9f };
        text.OutlineWidth = size / 14f;
        return text;
    }

    /// <summary>A rounded button with a drop shadow under it and a bold caption.</summary>
    public static Button Button(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float captionSize, Color captionColor)
    {
        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        var shadow = Element(engine, name + " Shadow", parent, anchor, position + new Vector2(0f, -16f), size);
        Panel(shadow, Palette.Darker(color, 0.55f), radius).RaycastTarget = false;
        var rect = Element(engine, name, parent, anchor, position, size);
        Panel(rect, color, radius);
        var button = rect.SceneObject.AddComponent<Button>();
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        button.PressedScale = 0.92f;
        rect.SceneObject.AddComponent<ButtonSound>();
        rect.SceneObject.AddComponent<Game.Presentation.ButtonFeel>();
        var shine = Element(engine, "Shine", rect.Transform, Top, new Vector2(0f, -size.Y * 0.18f), new Vector2(size.X * 0.8f, size.Y * 0.22f));
        Panel(shine, Color.White with { A = 0.22f }, size.Y * 0.11f).RaycastTarget = false;
        if (caption.Length > 0)
        {
            var label = Label(engine, "Caption", rect.Transform, caption, captionSize, captionColor, bold: true);
            label.Wrap = false;
            // Words are translation keys; a symbol caption ("<") reads the same in every language.
            if (HasLetter(caption)) Translated(label);
        }
        return button;
    }

    /// <summary>
    /// Makes the label's text (or <paramref name="key"/>) its translation key: it shows the text of the
    /// player's language, and follows a change of language.
    /// </summary>
    public static Text Translated(Text label, string? key = null)
    {
        var element = label.SceneObject.AddComponent<I18nElement>();
        // A key passed in counts only while the new component has none; one it already took when
        // added is kept.
        if (key != null && element._key.Length == 0) element._key = key;
        return label;
    }

    /// <summary>
    /// One letter anywhere is enough: "PLAY" gives true, "&lt;" and an empty string give false.
    /// </summary>
    static bool HasLetter(string text)
    {
        foreach (var c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }
}
