using System.Numerics;
using Keykeepers.Platform.Input;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for a phone's on-screen keyboard: while a text prompt is open, a panel at
/// the bottom of the window shows what has been typed, and Enter or Escape closes it.
/// </summary>
public sealed class KeyboardOverlay(FontSet fonts)
{
    static readonly Raylib_cs.Color Shade = new(20, 24, 40, 150);
    static readonly Raylib_cs.Color Panel = new(250, 248, 240, 255);
    static readonly Raylib_cs.Color Ink = new(40, 44, 70, 255);
    static readonly Raylib_cs.Color Hint = new(140, 140, 160, 255);

    public void Draw(ScreenKeyboard? keyboard, int width, int height, double time)
    {
        if (keyboard is not { Active: true }) return;
        var size = MathF.Max(16f, height * 0.028f);
        var panelHeight = size * 5.5f;
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        var panel = new Rectangle(width * 0.04f, height - panelHeight - height * 0.03f, width * 0.92f, panelHeight);
        Raylib.DrawRectangleRounded(panel, 0.25f, 8, Panel);

        var shown = keyboard.Secure ? new string('•', keyboard.Text.Length) : keyboard.Text;
        var empty = shown.Length == 0;
        var line = empty ? keyboard.Placeholder : shown;
        var caret = (int)(time * 2) % 2 == 0 ? "|" : "";
        var origin = new Vector2(panel.X + size, panel.Y + size * 0.9f);
        Raylib.DrawTextEx(fonts.Bold, line + (empty ? "" : caret), origin, size * 1.3f, 1f, empty ? Hint : Ink);
        Raylib.DrawTextEx(fonts.Regular, "Enter: done  ·  Esc: cancel", origin + new Vector2(0, size * 2.6f), size * 0.8f, 1f, Hint);
    }
}
