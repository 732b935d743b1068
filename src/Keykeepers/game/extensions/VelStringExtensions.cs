using System.Text;
using System.Text.RegularExpressions;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Extensions;

public static partial class VelStringExtensions
{
    /// <summary>An HTML colour ("#c94235"); text that does not parse gives transparent black.</summary>
    public static Color ToColor(this string? s) => Color.TryParseHtml(s, out var color) ? color : Color.Clear;

    public static string ToCapitalize(this string? s) =>
        string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>"MediumImpact" gives "Medium Impact": a space between a lower-case and a following upper-case ASCII letter.</summary>
    public static string AddSpacesToSentence(this string? s) => s == null ? "" : LowerThenUpper().Replace(s, "$1 $2");

    /// <summary>"HelloWorld" and "hello world" both give "helloWorld". Runs of spaces count as one.</summary>
    public static string ToCamelCase(this string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var joined = new StringBuilder(s.Length);
        foreach (var piece in s.AddSpacesToSentence().Split(' ', StringSplitOptions.RemoveEmptyEntries))
            joined.Append(char.ToUpperInvariant(piece[0])).Append(piece, 1, piece.Length - 1);
        if (joined.Length == 0) return "";
        joined[0] = char.ToLowerInvariant(joined[0]);
        return joined.ToString();
    }

    /// <summary>"MediumImpact" gives "Medium impact".</summary>
    public static string EnumToString(this string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return s.AddSpacesToSentence().ToLowerInvariant().ToCapitalize();
    }

    [GeneratedRegex("([a-z])([A-Z])")]
    private static partial Regex LowerThenUpper();
}
