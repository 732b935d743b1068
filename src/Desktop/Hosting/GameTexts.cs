/*
 * Gathers the values of the JSON translation tables in two resource folders into one list per
 * table name, which serves as the language key.
 */
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Resources;
using ResourceStore = Keykeepers.Platform.Resources.Resources;

namespace Keykeepers.Desktop.Hosting;

/// <summary>The texts of the game's translation tables, by language, so the host loads the characters they use.</summary>
public static class GameTexts
{
    public static Dictionary<string, IEnumerable<string>> ByLanguage(ResourceStore resources)
    {
        var texts = new Dictionary<string, IEnumerable<string>>(StringComparer.Ordinal);
        foreach (var folder in new[] { "I18n", "I18nBase" })
            foreach (var table in resources.LoadAll<TextAsset>(folder))
            {
                if (!Json.TryFromJson<Dictionary<string, string>>(table.Text, out var entries) || entries == null) continue;
                // The cast holds because only lists are stored below; a name found in both folders
                // keeps adding to the same list, duplicates included.
                var list = texts.TryGetValue(table.Name, out var known) ? (List<string>)known : new List<string>();
                foreach (var text in entries.Values)
                    if (text != null) list.Add(text);
                texts[table.Name] = list;
            }
        return texts;
    }
}
