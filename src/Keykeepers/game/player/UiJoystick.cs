using System.Numerics;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// The touch joystick. It follows one pan gesture over its rectangle: a ring appears where the
/// touch began and a knob follows the finger up to the ring's edge. Each change of the gesture
/// raises <see cref="onMove"/> with the phase and the finger's offset, where a length of 1 is the
/// knob's full travel.
/// </summary>
public class UiJoystick : VelBehaviour
{
    public enum e_Action
    {
        BEGAN = 0,
        EXECUTING = 1,
        ENDED = 2,
    }

    public delegate void OnMove(e_Action action, Vector2 vector);

    /// <summary>Knob travel in pixels on a screen 2688 pixels high.</summary>
    public float MAX_DISTANCE = 200f;

    public bool isStatic;
    public Image iBg = null!;
    public Image iPoint = null!;
    public PanGesture pan = null!;
    public event OnMove? onMove;

    bool _isPan;
    Vector2 _startPos;
    Vector2 _pos;

    protected override void Awake()
    {
        base.Awake();
        iBg.SceneObject.SetActive(false);
        pan = SceneObject.AddComponent<PanGesture>();
        pan.MovementThreshold = 0f;
        pan.StateChanged += OnPanStateChanged;
    }

    /// <summary>
    /// Hidden mid-gesture (the level ended under the finger): the gesture ends here, since the
    /// release will come to a hidden joystick that no longer listens.
    /// </summary>
    protected override void OnDisable() => EndGesture();

    public float GetMaxDistance() => MAX_DISTANCE * ScreenScaleH();

    public void UpdateUI(e_Action action)
    {
        iBg.SceneObject.SetActive(_isPan);
        var max = GetMaxDistance();
        if (!isStatic && Vector2.Distance(_startPos, _pos) > max)
            _startPos = _pos + Vector2.Normalize(_startPos - _pos) * max;
        SetScreenPosition(iBg, _startPos);
        SetScreenPosition(iPoint, _startPos + ClampLength(_pos - _startPos, max));
        onMove?.Invoke(action, (_pos - _startPos) / ScreenScaleH() / MAX_DISTANCE);
    }

    void OnPanStateChanged(PanGesture gesture)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        switch (gesture.State)
        {
            case GestureState.Began:
                _isPan = true;
                _startPos = _pos = gesture.FocusPoint;
                UpdateUI(e_Action.BEGAN);
                break;
            case GestureState.Executing:
                _pos = gesture.FocusPoint;
                UpdateUI(e_Action.EXECUTING);
                break;
            case GestureState.Ended:
            case GestureState.Cancelled:
                EndGesture();
                break;
        }
    }

    void EndGesture()
    {
        if (!_isPan) return;
        _isPan = false;
        UpdateUI(e_Action.ENDED);
    }

    static void SetScreenPosition(Image image, Vector2 position)
    {
        var rect = image.RectTransform;
        if (rect != null) rect.ScreenPosition = position;
    }

    static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}
