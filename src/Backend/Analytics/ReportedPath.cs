using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Keykeepers.Backend.Analytics;

/// <summary>
/// A JSON path fit to report: the names of members the document is known to have, and list indices,
/// are kept; any other name (an event's name, a member this backend ignores) is the sender's text and
/// becomes "*", since senders have put keys there.
/// </summary>
public static partial class ReportedPath
{
    static readonly HashSet<string> KnownNames = Names(
        typeof(AppData), typeof(SessionData), typeof(GameData), typeof(TenjinData), typeof(AdData), typeof(InAppData));

    public static string Of(string? path)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith('$')) return "$";
        var reported = new StringBuilder("$");
        var at = 1;
        foreach (Match segment in Segment().Matches(path, 1))
        {
            if (segment.Index != at) break;
            at += segment.Length;
            if (segment.Groups["index"].Success) reported.Append('[').Append(segment.Groups["index"].Value).Append(']');
            else reported.Append('.').Append(KnownNames.Contains(segment.Groups["name"].Value) ? segment.Groups["name"].Value : "*");
        }
        if (at < path.Length) reported.Append(".*");
        return reported.ToString();
    }

    static HashSet<string> Names(params Type[] types) =>
        [.. types.SelectMany(type => type.GetProperties(BindingFlags.Public | BindingFlags.Instance)).Select(property => property.Name)];

    [GeneratedRegex(@"\[(?<index>\d+)\]|\.(?<name>[A-Za-z_][A-Za-z0-9_]*)|\['(?<name>(?:[^']|'')*)'\]")]
    private static partial Regex Segment();
}
