using System.Collections.Frozen;

namespace Keykeepers.Platform.App;

/// <summary>
/// The system language as a name ("French", "Chinese (traditional)", "Serbo-Croatian"), read from
/// the locale the way desktop programs on Linux pick their messages: the first entry of LANGUAGE,
/// then LC_ALL, LC_MESSAGES and LANG; the first one set decides. "C", "POSIX" and empty mean English.
/// </summary>
public static class SystemLanguages
{
    public const string Unknown = "Unknown";

    /// <summary>The variables in the order they are consulted.</summary>
    public static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    static readonly FrozenDictionary<string, string> ByIsoCode = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sh"] = "Serbo-Croatian", ["sr"] = "Serbo-Croatian", ["hr"] = "Serbo-Croatian", ["bs"] = "Serbo-Croatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static string FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            // LANGUAGE is a colon-separated list of preferences; the first one counts.
            if (name == "LANGUAGE") value = value?.Split(':')[0];
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromLocale(value);
        }
        return "English";
    }

    /// <summary>"pt_BR.UTF-8", "zh_TW", "sr@latin", "de" … to a language name; "C" and "POSIX" are English.</summary>
    public static string FromLocale(string locale)
    {
        var trimmed = locale.Trim();
        if (trimmed.Length > 64) return Unknown;
        var end = trimmed.IndexOfAny(['.', '@']);
        var tag = (end < 0 ? trimmed : trimmed[..end]).Replace('-', '_');
        if (tag.Length == 0 || tag is "C" or "POSIX") return "English";
        var parts = tag.Split('_');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
            return region is "TW" or "HK" or "MO" or "HANT" ? "Chinese (traditional)" : region.Length == 0 ? "Chinese" : "Chinese (simplified)";
        }
        return ByIsoCode.TryGetValue(language, out var name) ? name : Unknown;
    }
}
