using System.Numerics;
using Keykeepers.Platform.Input;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Copies the window's mouse, touch and keys into the engine's input before each frame: the
/// pointer in framebuffer pixels with the origin at the bottom left.
/// </summary>
public static class RaylibInput
{
    static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Space, Key.Space),
    ];

    public static void Feed(InputState input, int renderWidth, int renderHeight)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // Window coordinates can be logical points on a high-density screen; the engine wants pixels.
        var sx = Raylib.GetScreenWidth() > 0 ? renderWidth / (float)Raylib.GetScreenWidth() : 1f;
        var sy = Raylib.GetScreenHeight() > 0 ? renderHeight / (float)Raylib.GetScreenHeight() : 1f;
        input.SetPointer(new Vector2(position.X * sx, renderHeight - position.Y * sy), held);

        for (var i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].To, Raylib.IsKeyDown(Keys[i].From));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0xFFFF) input.Type((char)c);
    }
}
