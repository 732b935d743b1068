using System.Numerics;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Feeds the pointer to the UI, before any other per-frame work. A press goes to the first
/// pointer handler on the top-most element hit or above it (an element without one, such as a
/// panel's background, swallows the press). That handler then gets every drag and the release,
/// or a cancel if its object goes away first. Put one in every scene that has UI.
/// Keys and a gamepad move a focus over the buttons and toggles a tap could reach (see
/// <see cref="UiNavigation"/>): Tab and the pad's d-pad move it, Enter, Space and the pad's A
/// press what it is on. The first of those keys shows the focus on the screen's main action; a
/// press of the pointer hides it again.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    readonly List<Canvas> _canvases = new(4);
    readonly List<Behaviour> _controls = new();
    IPointerHandler? _pressed;

    /// <summary>True when the pointer is over an element that takes it, this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The element the pointer is over this frame, or null.</summary>
    public Component? Hovered { get; private set; }

    public IPointerHandler? PressedHandler => _pressed;

    /// <summary>The button or toggle keys act on, while its focus shows; null otherwise.</summary>
    public Behaviour? Focused { get; private set; }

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
        if (input.PointerPressed) Focused = null;
        // A text prompt takes the keys while it is open.
        if (Engine.Keyboard.Current is not { Active: true }) Navigate(input);
    }

    void Navigate(InputState input)
    {
        if (Focused != null && !UiNavigation.IsReachable(Focused, _canvases))
        {
            // Its screen went away under the focus: the next screen's main action takes it.
            UiNavigation.Collect(_canvases, _controls);
            Focused = UiNavigation.Default(_controls);
        }
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA);
        var next = input.GetKeyDown(Key.Tab);
        var direction = input.GetKeyDown(Key.PadUp) ? Vector2.UnitY : input.GetKeyDown(Key.PadDown) ? -Vector2.UnitY
            : input.GetKeyDown(Key.PadLeft) ? -Vector2.UnitX : input.GetKeyDown(Key.PadRight) ? Vector2.UnitX : Vector2.Zero;
        if (!press && !next && direction == Vector2.Zero) return;
        UiNavigation.Collect(_canvases, _controls);
        if (Focused == null)
        {
            // The first key only shows where focus is; pressing blind could start what the player did not see.
            Focused = UiNavigation.Default(_controls);
            return;
        }
        if (press) UiNavigation.Press(Focused);
        else if (next) Focused = UiNavigation.Next(_controls, Focused);
        else Focused = UiNavigation.Toward(_controls, Focused, direction) ?? Focused;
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
