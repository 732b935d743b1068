using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Cameras;

/// <summary>The view the renderer draws: a perspective camera at its transform, looking along its forward.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.53f, 0.78f, 0.93f);

    protected internal override void OnAttached() => Drawables.Of(Engine).Cameras.Add(this);

    protected internal override void OnDetached() => Drawables.Of(Engine).Cameras.Remove(this);
}
