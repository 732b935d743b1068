using System.Numerics;
using Keykeepers.Platform.Input;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Copies the window's mouse, touch, keys and first gamepad into the engine's input before each
/// frame: the pointer in pixels of the game's view with the origin at its bottom left. A click the
/// window library missed because it came and went between two frames (see <see cref="RawClicks"/>)
/// is fed as a press and release in one frame.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    const int Pad = 0;

    // Below this the stick reads as centred: a pad at rest never reads exactly zero.
    const float StickDeadZone = 0.25f;

    static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.P, Key.P),
    ];

    static readonly (GamepadButton From, Key To)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB), (GamepadButton.MiddleRight, Key.PadStart),
    ];

    readonly RawClicks? _rawClicks = RawClicks.TryOpen();
    readonly MissedClicks _missed = new();
    readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    bool _altBefore;

    /// <summary>F11 or Alt+Enter came this frame: the window's fullscreen is toggled, and that Enter is no key of the game's.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>Whether clicks shorter than a frame are heard (an X server with the input extension).</summary>
    public bool HearsQuickClicks => _rawClicks != null;

    /// <param name="view">Where the game's view lies in the window's framebuffer, in its pixels.</param>
    public void Feed(InputState input, Rectangle view)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // Window coordinates can be logical points on a high-density screen; the engine wants pixels.
        var sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        var sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        var pointer = new Vector2(position.X * sx - view.X, view.Height - (position.Y * sy - view.Y));
        input.SetPointer(pointer, held);
        var edge = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (_missed.Take(_rawClicks?.TakeClicks() ?? 0, edge, held, Raylib.IsCursorOnScreen())) input.Click(pointer);

        for (var i = 0; i < Keys.Length; i++) _keysDown[(int)Keys[i].To] = false;
        for (var i = 0; i < Keys.Length; i++) _keysDown[(int)Keys[i].To] |= Raylib.IsKeyDown(Keys[i].From);
        var pad = Raylib.IsGamepadAvailable(Pad);
        for (var i = 0; i < PadButtons.Length; i++) _keysDown[(int)PadButtons[i].To] = pad && Raylib.IsGamepadButtonDown(Pad, PadButtons[i].From);
        FeedKeyPresses(input);
        for (var i = 0; i < _keysDown.Length; i++) input.SetKey((Key)i, _keysDown[i]);
        input.SetStick(pad ? Stick(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0xFFFF) input.Type((char)c);
    }

    /// <summary>
    /// The keys pressed since the last frame, from the library's queue: a key pressed and let go
    /// between two frames is gone from the key state, but its press is still queued. Alt and the
    /// Enter it goes with ask for fullscreen instead of reaching the game.
    /// </summary>
    void FeedKeyPresses(InputState input)
    {
        // A tapped Alt+Enter may come as Alt in one frame and Enter, with Alt already up, in the next.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) || _altBefore;
        _altBefore = false;
        var enterQueued = false;
        FullscreenAsked = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = _altBefore = true;
            else if (key == KeyboardKey.F11) FullscreenAsked = true;
            else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter) enterQueued = true;
            var to = Find(key);
            if (to == null || _keysDown[(int)to.Value] || to == Key.Enter) continue;
            input.SetKey(to.Value, true);
            input.SetKey(to.Value, false);
        }
        if (alt && (enterQueued || _keysDown[(int)Key.Enter]))
        {
            FullscreenAsked |= enterQueued;
            _keysDown[(int)Key.Enter] = false;
        }
        else if (enterQueued && !_keysDown[(int)Key.Enter])
        {
            input.SetKey(Key.Enter, true);
            input.SetKey(Key.Enter, false);
        }
    }

    /// <summary>The pad's stick with the engine's up, centred inside the dead zone and rescaled outside it.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, -y);
        var length = v.Length();
        if (!(length > StickDeadZone)) return Vector2.Zero;
        return v / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
    }

    static Key? Find(KeyboardKey key)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].From == key) return Keys[i].To;
        return null;
    }

    public void Dispose() => _rawClicks?.Dispose();
}
