/*
 * Turns a marked-up string into styled runs in one left-to-right pass. Parse gathers characters in
 * a buffer and, at each tag IsKnownTag accepts, flushes them in the style in force so far before
 * Style.Apply changes it. IsKnownTag and Apply read values through the same TryColor and TrySize,
 * so a tag taken out of the text is one Apply can act on.
 */
using System.Globalization;
using System.Text;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Splits marked-up text into runs. Known tags: color (hex or a few names), b, size, and i
/// (accepted, drawn upright). Each kind keeps its own stack, so a stray closing tag only undoes
/// its own kind. Anything that is not a well-formed known tag stays in the text as written.
/// </summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses a list empties it first, as
    /// Text.Runs does.
    /// </summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        var style = new Style();
        var pending = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0 || !IsKnownTag(text.AsSpan(i + 1, close - i - 1)))
            {
                // Takes only the opening bracket as text, not the whole rejected candidate, so a
                // valid tag starting before the same closing bracket is still found.
                pending.Append(text[i++]);
                continue;
            }
            Flush(pending, runs, style);
            style.Apply(text.AsSpan(i + 1, close - i - 1));
            i = close + 1;
        }
        Flush(pending, runs, style);
    }

    static void Flush(StringBuilder pending, List<TextRun> runs, Style style)
    {
        // Adjacent tags leave nothing buffered and add no run.
        if (pending.Length == 0) return;
        runs.Add(new TextRun(pending.ToString(), style.Color, style.Bold, style.Size));
        pending.Clear();
    }

    static bool IsKnownTag(ReadOnlySpan<char> tag)
    {
        if (tag is "b" or "/b" or "i" or "/i" or "/color" or "/size") return true;
        if (tag.StartsWith("color=")) return TryColor(tag[6..], out _);
        if (tag.StartsWith("size=")) return TrySize(tag[5..], out _);
        return false;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim('"');
        switch (value)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
        }
        // The # is required, so a name outside the list above is rejected and its tag stays
        // visible.
        return Color.TryParseHtml(value.ToString(), out color) && value.StartsWith("#");
    }

    /// <summary>
    /// Zero, negative and NaN sizes fail; the invariant culture makes 1.5 parse alike on every
    /// device.
    /// </summary>
    static bool TrySize(ReadOnlySpan<char> value, out float size) =>
        float.TryParse(value.Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0;

    sealed class Style
    {
        readonly Stack<Color> _colors = new();
        readonly Stack<float> _sizes = new();
        /// <summary>
        /// Depth rather than a flag: after two opening b tags, one closing tag leaves the text
        /// bold.
        /// </summary>
        int _bold;

        public Color? Color => _colors.Count > 0 ? _colors.Peek() : null;
        public float? Size => _sizes.Count > 0 ? _sizes.Peek() : null;
        public bool Bold => _bold > 0;

        public void Apply(ReadOnlySpan<char> tag)
        {
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one. The
            // i tags match no branch and change nothing.
            if (tag is "b") _bold++;
            else if (tag is "/b") _bold = Math.Max(0, _bold - 1);
            else if (tag is "/color") _colors.TryPop(out _);
            else if (tag is "/size") _sizes.TryPop(out _);
            else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c)) _colors.Push(c);
            else if (tag.StartsWith("size=") && TrySize(tag[5..], out var s)) _sizes.Push(s);
        }
    }
}
