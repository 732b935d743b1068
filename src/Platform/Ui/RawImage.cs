using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Ui;

/// <summary>A whole texture stretched over the element's rectangle (a video frame, a render).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public override bool RaycastTarget { get; set; } = true;
}
