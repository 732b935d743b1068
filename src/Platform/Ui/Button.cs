using System.Numerics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// A pressable element. While held it tints its graphic with <see cref="PressedColor"/> and
/// shrinks to <see cref="PressedScale"/>; <see cref="OnClick"/> fires once, on a release inside
/// its rectangle. A button that is not interactable still takes the press, so nothing under it
/// reacts, but it never clicks.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    bool _interactable = true;
    bool _scaled;

    Color _normalColor = Color.White;

    /// <summary>The tint at rest; a toggle shows its state through it.</summary>
    public Color NormalColor
    {
        get => _normalColor;
        set
        {
            _normalColor = value;
            RefreshTint();
        }
    }
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.6f);
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The graphic that shows the button's state; the image on the same object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPressed { get; private set; }

    /// <summary>The screen's main action: where focus goes first when keys or a gamepad start moving it.</summary>
    public bool FocusFirst { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Release();
            RefreshTint();
        }
    }

    public event Action? OnClick;

    protected override void Awake() => RefreshTint();

    public void OnPointerDown(Vector2 position)
    {
        if (!_interactable) return;
        IsPressed = true;
        if (!_scaled && PressedScale > 0)
        {
            Transform.LocalScale *= new Vector3(PressedScale, PressedScale, 1f);
            _scaled = true;
        }
        RefreshTint();
    }

    public void OnPointerDrag(Vector2 position) { }

    public void OnPointerUp(Vector2 position)
    {
        var wasPressed = IsPressed;
        Release();
        var rect = GetComponent<RectTransform>();
        if (wasPressed && _interactable && rect != null && rect.ScreenRect.Contains(position)) OnClick?.Invoke();
    }

    public void OnPointerCancel() => Release();

    /// <summary>Fires the click as if tapped, for keyboard shortcuts and tests.</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    protected override void OnDisable() => Release();

    void Release()
    {
        IsPressed = false;
        if (_scaled)
        {
            // Undo only our own factor, so a scale tween that ran meanwhile keeps its effect.
            Transform.LocalScale /= new Vector3(PressedScale, PressedScale, 1f);
            _scaled = false;
        }
        RefreshTint();
    }

    void RefreshTint()
    {
        var graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (graphic == null) return;
        graphic.Tint = !_interactable ? DisabledColor : IsPressed ? PressedColor * _normalColor : _normalColor;
    }
}
