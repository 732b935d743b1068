using System.Numerics;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Templates;

/// <summary>
/// Keeps a screen label over a point of the world, as the scene's camera sees it, and hides it
/// while the point is behind the camera or while it would lie on a menu's button (a label drawn
/// under a button reads as part of it, and half hidden it reads as nothing). It runs after the
/// camera has moved for this frame. The point is <see cref="lift"/> above the anchor along the
/// anchor's own up, and the anchor carries a <see cref="CanvasWorldFollower"/> that turns it the
/// way the camera looks: the label stands straight above its object on screen, however the
/// camera is tilted.
/// </summary>
[ExecutionOrder(200)]
public sealed class WorldLabel : Behaviour
{
    static readonly ServiceSlot<MenuButtons> ButtonsSlot = new("WorldLabel.MenuButtons");

    Camera? _camera;

    public Transform? anchor;
    public RectTransform? label;
    public float lift;

    /// <summary>
    /// A label of its own canvas under <paramref name="root"/>: a dark rounded box holding a bold
    /// text, over a camera-facing anchor <paramref name="height"/> above <paramref name="anchorParent"/>.
    /// </summary>
    public static Text Build(Engine engine, string name, Transform root, Transform anchorParent, float height, Vector2 size, float fontSize, Color textColor)
    {
        var canvasObject = engine.CreateObject(name, root);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = -1;
        var anchor = engine.CreateObject("Above", anchorParent);
        anchor.Transform.LocalPosition = new Vector3(0f, height - AnchorLift, 0f);
        anchor.AddComponent<CanvasWorldFollower>();

        var box = engine.CreateObject("Label", canvasObject.Transform).AddComponent<RectTransform>();
        box.SizeDelta = size;
        var panel = box.SceneObject.AddComponent<Image>();
        panel.Color = Palette.Ink with { A = 0.6f };
        panel.CornerRadius = size.Y * 0.46f;
        var textObject = engine.CreateObject("Text", box.Transform);
        textObject.AddComponent<RectTransform>().Stretch();
        var text = textObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = textColor;
        text.BestFit = true;
        var follow = canvasObject.AddComponent<WorldLabel>();
        follow.anchor = anchor.Transform;
        follow.label = box;
        follow.lift = AnchorLift;
        return text;
    }

    const float AnchorLift = 0.4f;

    protected override void LateUpdate()
    {
        if (anchor == null || label == null) return;
        if (_camera == null || _camera.IsDestroyed) _camera = Engine.FindObjectOfType<Camera>();
        if (_camera == null) return;
        var visible = TryProject(_camera, anchor.Position + anchor.Up * lift, out var screen);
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
