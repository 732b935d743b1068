/*
 * Builds the objects that the ad views are assembled from. Element, Label and Canvas each create a
 * new scene object under a parent, while Panel and Button add components to a rect the caller
 * already has, so a rect comes first and its look second. Nothing is kept here; the caller owns
 * what is returned.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>The few UI pieces the ad card and the banner are made of, in the canvas's reference pixels.</summary>
internal static class AdUi
{
    public static readonly Color Ink = new(0.07f, 0.08f, 0.12f);
    public static readonly Color Badge = new(1f, 0.82f, 0.2f);

    /// <summary>
    /// Both anchors share one point, so the size is absolute and the position runs from that point
    /// to the centre: the banner's badge, at 135 with width 220, spans 25 to 245 from the strip's
    /// left edge.
    /// </summary>
    public static RectTransform Element(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Panel(RectTransform rect, Color color, float radius, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// The text gets its own child object stretched over the parent, so the parent's rect sets its
    /// bounds.
    /// </summary>
    public static Text Label(Engine engine, Transform parent, string value, float size, Color color, bool bold = false)
    {
        var obj = engine.CreateObject("Text", parent);
        obj.AddComponent<RectTransform>().Stretch();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    public static Canvas Canvas(Engine engine, string name, Transform parent, int sortingOrder)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The panel must take raycasts here, unlike Panel's default, for taps to reach the button.
    /// </summary>
    public static Button Button(RectTransform rect, Color color, float radius)
    {
        Panel(rect, color, radius, raycast: true);
        return rect.SceneObject.AddComponent<Button>();
    }
}
