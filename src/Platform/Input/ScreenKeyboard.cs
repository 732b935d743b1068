namespace Keykeepers.Platform.Input;

public enum KeyboardType { Default, AsciiCapable, NumbersAndPunctuation, Url, NumberPad, PhonePad, NamePhonePad, EmailAddress, Social, Search }

public enum KeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The on-screen keyboard: one text prompt at a time. The desktop host draws it as an overlay and
/// feeds it typed characters; Enter confirms and Escape cancels.
/// </summary>
public sealed class ScreenKeyboard
{
    public string Text { get; private set; }
    public string Placeholder { get; }
    public KeyboardType Type { get; }
    public bool Multiline { get; }
    public bool Secure { get; }
    public int CharacterLimit { get; }
    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;
    public bool Active => Status == KeyboardStatus.Visible;

    internal ScreenKeyboard(string text, KeyboardType type, bool multiline, bool secure, string placeholder, int characterLimit)
    {
        CharacterLimit = Math.Max(0, characterLimit);
        Text = Clip(text ?? "");
        Type = type;
        Multiline = multiline;
        Secure = secure;
        Placeholder = placeholder ?? "";
    }

    /// <summary>Applies what the user typed this frame: characters, backspace, Enter (done), Escape (cancel).</summary>
    public void Feed(InputState input)
    {
        if (!Active) return;
        if (input.GetKeyDown(Key.Escape)) { Status = KeyboardStatus.Canceled; return; }
        if (input.GetKeyDown(Key.Backspace) && Text.Length > 0) Text = Text[..^1];
        foreach (var c in input.TypedText)
            if (!char.IsControl(c)) Text = Clip(Text + c);
        if (input.GetKeyDown(Key.Enter)) Status = KeyboardStatus.Done;
    }

    public void Confirm() { if (Active) Status = KeyboardStatus.Done; }
    public void Cancel() { if (Active) Status = KeyboardStatus.Canceled; }
    public void LoseFocus() { if (Active) Status = KeyboardStatus.LostFocus; }

    public void SetText(string text) { if (Active) Text = Clip(text ?? ""); }

    string Clip(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
