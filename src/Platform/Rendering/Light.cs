using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>A directional light shining along its transform's forward, with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);

    protected internal override void OnAttached() => Drawables.Of(Engine).Lights.Add(this);

    protected internal override void OnDetached() => Drawables.Of(Engine).Lights.Remove(this);
}
