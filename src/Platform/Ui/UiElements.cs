using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>Small builders for screens made in code: placed rectangles, filled panels and captions.</summary>
public static class UiElements
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A top-level canvas object drawn above canvases of a lower <paramref name="sortingOrder"/>.</summary>
    public static SceneObject Canvas(Engine engine, string name, Transform? parent, int sortingOrder)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return obj;
    }

    public static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle of <paramref name="size"/> around a point of its parent's middle.</summary>
    public static RectTransform Centered(Engine engine, string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(engine, name, parent, Middle, Middle, position, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Filling(Engine engine, string name, Transform parent) =>
        Rect(engine, name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Fill(RectTransform rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Makes the label's English text its caption key: it shows in the player's language (see
    /// <see cref="Captions"/>) and shrinks to fit, since translations run longer.
    /// </summary>
    public static Text Translated(Text label)
    {
        label.BestFit = true;
        CaptionLabel.Attach(label, label.Value);
        return label;
    }

    /// <summary>Bold text filling a new child of <paramref name="parent"/>.</summary>
    public static Text Caption(Engine engine, Transform parent, string name, string value, float size, Color color)
    {
        var text = Filling(engine, name, parent).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        return text;
    }
}
