using System.Numerics;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Templates;

/// <summary>
/// Keeps a screen label over a point of the world, as the scene's camera sees it, and hides it
/// while the point is behind the camera or while it would lie on a menu's button (a label drawn
/// under a button reads as part of it, and half hidden it reads as nothing). It runs after the
/// camera has moved for this frame.
/// </summary>
[ExecutionOrder(200)]
public sealed class WorldLabel : Behaviour
{
    static readonly ServiceSlot<MenuButtons> ButtonsSlot = new("WorldLabel.MenuButtons");

    Camera? _camera;

    public Transform? anchor;
    public RectTransform? label;

    protected override void LateUpdate()
    {
        if (anchor == null || label == null) return;
        if (_camera == null || _camera.IsDestroyed) _camera = Engine.FindObjectOfType<Camera>();
        if (_camera == null) return;
        var visible = TryProject(_camera, anchor.Position, out var screen);
        if (visible)
        {
            label.ScreenPosition = screen;
            visible = !Buttons().Overlaps(label.ScreenRect);
        }
        if (label.SceneObject.ActiveSelf != visible) label.SceneObject.SetActive(visible);
    }

    MenuButtons Buttons()
    {
        var buttons = Engine.Services.Get(ButtonsSlot);
        if (buttons == null) Engine.Services.Set(ButtonsSlot, buttons = new MenuButtons());
        buttons.Refresh(Engine);
        return buttons;
    }

    /// <summary>Where this frame's pressable controls are, found once a frame for all the labels.</summary>
    sealed class MenuButtons
    {
        readonly List<Canvas> _canvases = new(8);
        readonly List<Behaviour> _controls = new(16);
        int _frame = -1;

        public void Refresh(Keykeepers.Platform.Loop.Engine engine)
        {
            if (_frame == engine.Time.FrameCount) return;
            _frame = engine.Time.FrameCount;
            UiTree.CollectCanvases(engine, _canvases);
            UiNavigation.Collect(_canvases, _controls);
        }

        public bool Overlaps(UiRect rect)
        {
            for (var i = 0; i < _controls.Count; i++)
            {
                var other = UiNavigation.RectOf(_controls[i]);
                if (rect.X < other.X + other.Width && other.X < rect.X + rect.Width && rect.Y < other.Y + other.Height && other.Y < rect.Y + rect.Height)
                    return true;
            }
            return false;
        }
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
