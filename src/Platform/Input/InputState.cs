using System.Numerics;

namespace Keykeepers.Platform.Input;

/// <summary>
/// The pointer (mouse or one touch) and the keys, as the host saw them before this frame.
/// Positions are screen pixels with the origin at the bottom left. Edge flags last one frame.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>A gamepad's left stick, each axis in [-1, 1] with up positive; zero inside its dead zone.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Characters typed this frame, for text entry.</summary>
    public string TypedText => _typed.ToString();

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>
    /// A press and its release that both came since the last frame (a tap, a fast click): the frame
    /// sees the press and the release, and the pointer up, so a button hears it as a click.
    /// </summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    /// <summary>Sets the stick, clamped to the unit circle; NaN reads as centred.</summary>
    public void SetStick(Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) value = Vector2.Zero;
        Stick = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = held;
    }

    public void Type(char c) => _typed.Append(c);

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
        _typed.Clear();
    }
}
