using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Root of a screen-space UI tree. Layout is authored at <see cref="ReferenceResolution"/> and
/// scaled to the real screen: the scale factor blends the width ratio and the height ratio
/// geometrically by <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so a
/// layout keeps its proportions on screens of another aspect. Higher <see cref="SortingOrder"/>
/// draws on top and is hit first. The canvas's own object needs a <see cref="RectTransform"/>;
/// its rectangle is always the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1248, 2688);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortingOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            if (screen.Width <= 0 || screen.Height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    protected internal override void OnAttached() => CanvasRegistry.Of(Engine).All.Add(this);

    protected internal override void OnDetached() => CanvasRegistry.Of(Engine).All.Remove(this);

    /// <summary>The screen's size in this canvas's reference units.</summary>
    public Vector2 Size => new Vector2(Engine.Screen.Width, Engine.Screen.Height) / ScaleFactor;
}
