using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in the canvas's reference units.
/// The anchors are fractions of the parent's rectangle; where both anchors coincide the element
/// has size <see cref="SizeDelta"/>, otherwise <see cref="SizeDelta"/> is added to the stretched
/// span. <see cref="AnchoredPosition"/> moves the pivot away from the anchors' reference point.
/// The object's transform scale (x, y) scales the element and its children around its pivot,
/// so scale tweens on buttons work as they do on 3D objects.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The lower-left corner's offset from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The canvas this element is drawn by: the nearest one on it or above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle on screen in pixels, origin at the bottom left.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Resolve(out var space, out var local);
            return space.Map(local);
        }
    }

    /// <summary>The pivot's point on screen in pixels; setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Resolve(out var space, out var local);
            return space.Map(local.Min + Pivot * local.Size);
        }
        set
        {
            var parentSpace = ParentSpace(out var parentRect);
            var local = LocalRect(parentRect);
            AnchoredPosition += parentSpace.Unmap(value) - (local.Min + Pivot * local.Size);
        }
    }

    /// <summary>Anchors the element to fill its parent, with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's unscaled rectangle in its parent's local units.</summary>
    public UiRect LocalRect(UiRect parentRect)
    {
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var pivotPoint = reference + AnchoredPosition;
        var min = pivotPoint - Pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The space children are laid out in, and this element's rectangle in it.</summary>
    internal void Resolve(out UiSpace space, out UiRect local)
    {
        var parentSpace = ParentSpace(out var parentRect);
        if (GetComponent<Canvas>() is { } canvas && canvas.Transform.Parent?.GetComponent<RectTransform>() == null)
        {
            var size = canvas.Size;
            local = new UiRect(0, 0, size.X, size.Y);
            space = new UiSpace(Vector2.Zero, new Vector2(canvas.ScaleFactor));
            return;
        }
        local = LocalRect(parentRect);
        var pivot = local.Min + Pivot * local.Size;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        space = new UiSpace(parentSpace.Map(pivot) - pivot * parentSpace.Scale * scale, parentSpace.Scale * scale);
    }

    UiSpace ParentSpace(out UiRect parentRect)
    {
        var parent = Transform.Parent?.GetComponent<RectTransform>();
        if (parent != null)
        {
            parent.Resolve(out var space, out parentRect);
            return space;
        }
        var canvas = Canvas;
        var factor = canvas?.ScaleFactor ?? 1f;
        var screen = new Vector2(Engine.Screen.Width, Engine.Screen.Height) / factor;
        parentRect = new UiRect(0, 0, screen.X, screen.Y);
        return new UiSpace(Vector2.Zero, new Vector2(factor));
    }
}

/// <summary>Maps an element's local units to screen pixels: origin + point × scale.</summary>
internal readonly record struct UiSpace(Vector2 Origin, Vector2 Scale)
{
    public Vector2 Map(Vector2 point) => Origin + point * Scale;

    public Vector2 Unmap(Vector2 screen) => new(
        Scale.X == 0 ? 0 : (screen.X - Origin.X) / Scale.X,
        Scale.Y == 0 ? 0 : (screen.Y - Origin.Y) / Scale.Y);

    public UiRect Map(UiRect rect)
    {
        var a = Map(rect.Min);
        var b = Map(rect.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
