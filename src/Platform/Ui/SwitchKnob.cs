using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// How an on/off control shows its state, the same in every language: a pill whose knob slides to
/// the right and turns the track green with a tick when on, and slides to the left on a grey track
/// with a cross when off. It only shows; the toggle or button it sits in decides and calls
/// <see cref="Show"/>. The knob glides there in <see cref="SlideSeconds"/> of real time.
/// </summary>
public sealed class SwitchKnob : Behaviour
{
    public const float SlideSeconds = 0.12f;
    public const string OnMark = "\u2713";
    public const string OffMark = "\u2715";

    public static readonly Color OnColor = new(0.2f, 0.74f, 0.4f);
    public static readonly Color OffColor = new(0.55f, 0.57f, 0.63f);

    Image _track = null!;
    RectTransform _knob = null!;
    Text _mark = null!;
    float _travel;
    float _at;
    // Until its first frame on screen the switch takes its state where it is; only later changes slide.
    bool _shown;

    public bool IsOn { get; private set; }

    /// <summary>The knob's place between off (0) and on (1) this frame.</summary>
    public float KnobPosition => _at;

    /// <summary>A switch of <paramref name="size"/> (wider than tall) placed in <paramref name="parent"/>; it takes no taps itself.</summary>
    public static SwitchKnob Build(Engine engine, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiElements.Rect(engine, "Switch", parent, anchor, anchor, position, size);
        var track = rect.SceneObject.AddComponent<Image>();
        track.CornerRadius = size.Y * 0.5f;
        track.RaycastTarget = false;
        var knobSize = size.Y - 16f;
        var knob = UiElements.Centered(engine, "Knob", rect.Transform, Vector2.Zero, new Vector2(knobSize, knobSize));
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.Color = Color.White;
        knobImage.CornerRadius = knobSize * 0.5f;
        knobImage.RaycastTarget = false;
        var mark = UiElements.Centered(engine, "Mark", rect.Transform, Vector2.Zero, new Vector2(size.X - knobSize - 16f, size.Y));
        var text = mark.SceneObject.AddComponent<Text>();
        text.FontSize = size.Y * 0.55f;
        text.Bold = true;
        text.Color = Color.White;
        var view = rect.SceneObject.AddComponent<SwitchKnob>();
        view._track = track;
        view._knob = knob;
        view._mark = text;
        view._travel = (size.X - knobSize - 16f) * 0.5f;
        view.Show(false, immediately: true);
        return view;
    }

    /// <summary>Shows <paramref name="on"/>: the colour and the mark at once, the knob sliding unless <paramref name="immediately"/>.</summary>
    public void Show(bool on, bool immediately = false)
    {
        IsOn = on;
        _track.Color = on ? OnColor : OffColor;
        _mark.Value = on ? OnMark : OffMark;
        // The mark sits on the side the knob leaves free.
        _mark.RectTransform!.AnchoredPosition = new Vector2(on ? -_travel : _travel, 0f);
        if (immediately || !IsActiveAndEnabled || !_shown) Place(on ? 1f : 0f);
    }

    protected override void OnDisable() => _shown = false;

    protected override void Update()
    {
        _shown = true;
        var target = IsOn ? 1f : 0f;
        if (_at == target) return;
        var step = SlideSeconds <= 0 ? 1f : Time.UnscaledDeltaTime / SlideSeconds;
        Place(target > _at ? MathF.Min(target, _at + step) : MathF.Max(target, _at - step));
    }

    void Place(float at)
    {
        _at = at;
        _knob.AnchoredPosition = new Vector2((at * 2f - 1f) * _travel, 0f);
    }
}
