using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Recognises one pointer drag that starts inside its rectangle (the element's
/// <see cref="RectTransform"/>; stretch it for a whole-screen pad). It begins once the pointer
/// has moved more than <see cref="MovementThreshold"/> pixels from where it went down, reports
/// Executing on each frame the pointer moved, and Ended on release. <see cref="FocusPoint"/> is
/// the pointer in screen pixels (origin bottom left); <see cref="Delta"/> its move since the last
/// report. <see cref="StateChanged"/> is raised on every report, in the event system's update.
/// </summary>
public sealed class PanGesture : Behaviour, IPointerHandler
{
    public float MovementThreshold { get; set; }

    public GestureState State { get; private set; } = GestureState.Possible;
    public Vector2 StartPoint { get; private set; }
    public Vector2 FocusPoint { get; private set; }
    public Vector2 Delta { get; private set; }

    public bool IsActive => State is GestureState.Began or GestureState.Executing;

    public event Action<PanGesture>? StateChanged;

    bool _tracking;

    public void OnPointerDown(Vector2 position)
    {
        _tracking = true;
        State = GestureState.Possible;
        StartPoint = position;
        FocusPoint = position;
        Delta = Vector2.Zero;
    }

    public void OnPointerDrag(Vector2 position)
    {
        if (!_tracking) return;
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(position, StartPoint) <= MovementThreshold) return;
            Report(GestureState.Began, position);
            return;
        }
        if (position != FocusPoint) Report(GestureState.Executing, position);
    }

    public void OnPointerUp(Vector2 position)
    {
        if (_tracking && IsActive) Report(GestureState.Ended, FocusPoint);
        _tracking = false;
    }

    public void OnPointerCancel()
    {
        if (_tracking && IsActive) Report(GestureState.Cancelled, FocusPoint);
        _tracking = false;
    }

    void Report(GestureState state, Vector2 position)
    {
        Delta = position - FocusPoint;
        FocusPoint = position;
        State = state;
        StateChanged?.Invoke(this);
    }
}
