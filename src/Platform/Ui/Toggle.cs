using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>An on/off switch flipped by a tap released inside it; its checkmark shows while on, and its <see cref="Knob"/> shows the state.</summary>
public sealed class Toggle : Behaviour, IPointerHandler
{
    bool _isOn;
    bool _pressed;
    Graphic? _checkmark;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown (enabled) exactly while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            SetIsOnWithoutNotify(_isOn);
        }
    }


    /// <summary>The switch that shows the state (knob, colour, mark); it follows every change.</summary>
    public SwitchKnob? Knob
    {
        get => _knob;
        set
        {
            _knob = value;
            SetIsOnWithoutNotify(_isOn);
        }
    }

    SwitchKnob? _knob;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (_checkmark != null) _checkmark.Enabled = value;
        _knob?.Show(value);
    }

    protected override void Awake() => SetIsOnWithoutNotify(_isOn);

    public void OnPointerDown(Vector2 position) => _pressed = Interactable;

    public void OnPointerDrag(Vector2 position) { }

    public void OnPointerUp(Vector2 position)
    {
        var rect = GetComponent<RectTransform>();
        // Interactable is checked again, so disabling the toggle mid-press stops the flip, as does
        // a missing RectTransform.
        if (_pressed && Interactable && rect != null && rect.ScreenRect.Contains(position)) IsOn = !IsOn;
        _pressed = false;
    }

    public void OnPointerCancel() => _pressed = false;
}
