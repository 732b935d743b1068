using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Something the UI draws inside its <see cref="RectTransform"/>. A behaviour only for its
/// enabled flag: it does no per-frame work of its own.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha; a fade tweens this through its getter and setter.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f) };
    }

    /// <summary>Whether the pointer can hit this graphic (and so the button or toggle it belongs to).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>Set by a button or toggle while it shows its state; multiplies <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour to draw with: colour × tint, alpha multiplied by every canvas group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * GroupAlpha(Transform) };
        }
    }

    /// <summary>Product of the alphas of the canvas groups on <paramref name="t"/> and above it.</summary>
    public static float GroupAlpha(Transform? t)
    {
        var alpha = 1f;
        for (; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null) alpha *= group.Alpha;
        }
        return alpha;
    }
}
