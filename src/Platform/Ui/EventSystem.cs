using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Feeds the pointer to the UI, before any other per-frame work. A press goes to the first
/// pointer handler on the top-most element hit or above it (an element without one, such as a
/// panel's background, swallows the press). That handler then gets every drag and the release,
/// or a cancel if its object goes away first. Put one in every scene that has UI.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    readonly List<Canvas> _canvases = new(4);
    IPointerHandler? _pressed;

    /// <summary>True when the pointer is over an element that takes it, this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The element the pointer is over this frame, or null.</summary>
    public Component? Hovered { get; private set; }

    public IPointerHandler? PressedHandler => _pressed;

    protected override void Update()
    {
        var input = Engine.Input;
        var position = input.PointerPosition;
        UiTree.CollectCanvases(Engine, _canvases);
        Hovered = UiTree.HitTest(_canvases, position);
        IsPointerOverUi = Hovered != null;

        if (_pressed != null && !IsLive(_pressed)) Cancel();
        if (input.PointerPressed) Press(position);
        if (_pressed != null && (input.PointerHeld || input.PointerReleased)) _pressed.OnPointerDrag(position);
        if (_pressed != null && (input.PointerReleased || !input.PointerHeld)) Release(position);
    }

    protected override void OnDisable() => Cancel();

    void Press(Vector2 position)
    {
        Cancel();
        _pressed = HandlerFor(Hovered);
        _pressed?.OnPointerDown(position);
    }

    void Release(Vector2 position)
    {
        var handler = _pressed!;
        _pressed = null;
        handler.OnPointerUp(position);
    }

    void Cancel()
    {
        var handler = _pressed;
        _pressed = null;
        handler?.OnPointerCancel();
    }

    static IPointerHandler? HandlerFor(Component? hit)
    {
        if (hit == null || !UiTree.IsInteractable(hit.Transform)) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler handler and Behaviour { IsActiveAndEnabled: true }) return handler;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static bool IsLive(IPointerHandler handler) => handler is not Behaviour b || b.IsActiveAndEnabled;
}
