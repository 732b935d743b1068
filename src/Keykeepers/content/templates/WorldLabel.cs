using System.Numerics;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Templates;

/// <summary>
/// Keeps a screen label over a point of the world, as the scene's camera sees it, and hides it
/// while the point is behind the camera. It runs after the camera has moved for this frame.
/// </summary>
[ExecutionOrder(200)]
public sealed class WorldLabel : Behaviour
{
    Camera? _camera;

    public Transform? anchor;
    public RectTransform? label;

    protected override void LateUpdate()
    {
        if (anchor == null || label == null) return;
        if (_camera == null || _camera.IsDestroyed) _camera = Engine.FindObjectOfType<Camera>();
        if (_camera == null) return;
        var visible = TryProject(_camera, anchor.Position, out var screen);
        if (label.SceneObject.ActiveSelf != visible) label.SceneObject.SetActive(visible);
        if (visible) label.ScreenPosition = screen;
    }

    bool TryProject(Camera camera, Vector3 world, out Vector2 screen)
    {
        screen = default;
        var t = camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (local.Z <= camera.NearClip) return false;
        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        if (width <= 0 || height <= 0) return false;
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = local.X / local.Z / (tan * width / height);
        var ndcY = local.Y / local.Z / tan;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height);
        return true;
    }
}
