using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Ui;

/// <summary>A sprite stretched over the element's rectangle, or without one a solid rounded rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius of the solid rectangle in reference pixels; half the smaller side makes a pill or a disc.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public override bool RaycastTarget { get; set; } = true;
}
