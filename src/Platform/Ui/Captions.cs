namespace Keykeepers.Platform.Ui;

/// <summary>
/// The texts of the engine's own screens (the stand-ins' ad card, banner, rating popup and
/// debugging screen). Each is written in English, which is also its key, and read through the
/// translator the game sets; the engine holds no tables of its own. A text may name the game as
/// "[GAME]": the product name goes there after translation, so no table needs to know it.
/// </summary>
public sealed class Captions
{
    public const string GamePlaceholder = "[GAME]";

    readonly string _productName;
    Func<string, string>? _translator;

    public Captions(string productName) => _productName = productName ?? "";

    /// <summary>Raised after the translator or its language changed; shown captions rewrite themselves.</summary>
    public event Action? Changed;

    /// <summary>Bumped with every <see cref="Changed"/>, for views that rewrite texts they compose themselves.</summary>
    public int Version { get; private set; }

    /// <summary>Key → text in the current language; null shows the English keys.</summary>
    public Func<string, string>? Translator
    {
        get => _translator;
        set
        {
            _translator = value;
            Refresh();
        }
    }

    /// <summary>Tells the shown captions that the translator's language changed.</summary>
    public void Refresh()
    {
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The text of <paramref name="english"/>; the English itself when there is no translation.</summary>
    public string Get(string english)
    {
        var text = _translator?.Invoke(english);
        if (string.IsNullOrEmpty(text)) text = english;
        return text.Contains(GamePlaceholder, StringComparison.Ordinal)
            ? text.Replace(GamePlaceholder, _productName, StringComparison.Ordinal)
            : text;
    }

    /// <summary>
    /// The translated <paramref name="englishFormat"/> with its "{0}" filled in; a translation whose
    /// placeholders do not fit falls back to the English one rather than failing the frame.
    /// </summary>
    public string Format(string englishFormat, string value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(englishFormat), value); }
        catch (FormatException) { return string.Format(System.Globalization.CultureInfo.InvariantCulture, englishFormat, value); }
    }
}
