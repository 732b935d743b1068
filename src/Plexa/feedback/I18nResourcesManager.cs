using Keykeepers.Platform.Json;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Resources;
using Keykeepers.Platform.Scene;
using Plexa.Store;

namespace Plexa.Feedback;

/// <summary>
/// The translation tables: one JSON table per language under "I18n", completed by the keys of its
/// optional base table under "I18nBase/", and the flags under "Sprites/I18n/". A table whose
/// script none of the host's fonts can draw is left out, so it never shows as boxes.
/// </summary>
[ExecutionOrder(-10)]
public sealed class I18nResourcesManager : AResourcesManager
{
    public const string I18N_PATH = "I18n";
    public const string I18N_BASE_PATH = "I18nBase/";
    public const string SPRITES_PATH = "Sprites/I18n/";

    /// <summary>Keys and texts longer than this are not ours; the table is refused.</summary>
    const int MaxTextLength = 2000;

    public Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        var texts = LoadDictionary<TextAsset>(I18N_PATH);
        foreach (var (name, resource) in texts)
        {
            var table = Parse(name, resource);
            if (table == null) continue;
            var baseText = Load<TextAsset>(I18N_BASE_PATH + name);
            var baseTable = baseText == null ? null : Parse(I18N_BASE_PATH + name, baseText);
            if (baseTable != null)
                foreach (var (key, text) in baseTable) table.TryAdd(key, text);
            if (!Drawable(table))
            {
                Engine.Log.Info($"[I18n] {name} is left out of the languages: no font on this machine draws its script");
                continue;
            }
            i18ns[name] = table;
        }
    }

    public Dictionary<string, string>? GetStrings(string lang) => i18ns.GetValueOrDefault(lang);

    public string GetString(string key, string lang) =>
        i18ns.TryGetValue(lang, out var table) && table.TryGetValue(key, out var text) ? text : key;

    public Sprite? GetSprite(string lang) =>
        IsCode(lang) ? Load<Sprite>(SPRITES_PATH + lang) : null;

    Dictionary<string, string>? Parse(string name, TextAsset resource)
    {
        if (Json.TryFromJson<Dictionary<string, string>>(resource.Text, out var table) && table != null && Bounded(table))
            return new Dictionary<string, string>(table, StringComparer.Ordinal);
        Engine.Log.Warning($"[I18n] table {Masked(name)} is not a JSON object of short texts; it is skipped");
        return null;
    }

    bool Drawable(Dictionary<string, string> table)
    {
        foreach (var text in table.Values)
            if (!Engine.Glyphs.CanDraw(text)) return false;
        return true;
    }

    static bool Bounded(Dictionary<string, string> table)
    {
        foreach (var (key, text) in table)
            if (key.Length > MaxTextLength || text == null || text.Length > MaxTextLength) return false;
        return true;
    }

    /// <summary>Language codes are short letters; anything else never reaches a resource path.</summary>
    static bool IsCode(string lang)
    {
        if (lang.Length is 0 or > 8) return false;
        foreach (var c in lang)
            if (!char.IsAsciiLetter(c) && c != '-' && c != '_') return false;
        return true;
    }

    static string Masked(string name) => IsCode(name) ? name : "(unnamed)";
}
