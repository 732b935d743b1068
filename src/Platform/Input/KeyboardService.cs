namespace Keykeepers.Platform.Input;

/// <summary>Opens the on-screen keyboard; the host shows <see cref="Current"/> while it is active.</summary>
public sealed class KeyboardService
{
    /// <summary>False on a host that cannot show a keyboard (headless): opening then yields none.</summary>
    public bool Supported { get; set; } = true;

    public ScreenKeyboard? Current { get; private set; }

    public ScreenKeyboard? Open(string text, KeyboardType type = KeyboardType.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        if (!Supported) return null;
        Current?.Cancel();
        Current = new ScreenKeyboard(text, type, multiline, secure, textPlaceholder, characterLimit);
        return Current;
    }
}
