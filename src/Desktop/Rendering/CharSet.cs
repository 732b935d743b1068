using System.Globalization;

namespace Keykeepers.Desktop.Rendering;

/// <summary>A font's coverage as fontconfig prints it: hexadecimal code points and ranges ("20-7e a0 ...").</summary>
public sealed class CharSet
{
    readonly List<(int From, int To)> _ranges = new();

    public static CharSet Parse(string text)
    {
        var set = new CharSet();
        foreach (var item in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = item.IndexOf('-');
            var from = dash < 0 ? item : item[..dash];
            var to = dash < 0 ? item : item[(dash + 1)..];
            if (int.TryParse(from, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(to, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b) && a <= b)
                set._ranges.Add((a, b));
        }
        return set;
    }

    public bool Contains(int codepoint)
    {
        // Ranges come sorted from fontconfig; a binary search keeps a check of a few thousand characters quick.
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var (from, to) = _ranges[mid];
            if (codepoint < from) hi = mid - 1;
            else if (codepoint > to) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
