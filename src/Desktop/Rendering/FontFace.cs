using System.Text;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>One loaded typeface: regular and bold (the same font when there is no bold), and the characters loaded into it.</summary>
public sealed class FontFace(string file, Font regular, Font bold, HashSet<int> codepoints)
{
    public string File { get; } = file;
    public Font Regular { get; } = regular;
    public Font Bold { get; } = bold;
    public HashSet<int> Codepoints { get; } = codepoints;

    /// <summary>False when bold text has to be thickened by hand (CJK faces rarely come with a bold).</summary>
    public bool HasBold => Bold.Texture.Id != Regular.Texture.Id;

    public bool Draws(string text) => Draws(Codepoints, text);

    /// <summary>
    /// Splits <paramref name="text"/> into the stretches each face draws: all of it with the first
    /// face that draws every character, else each character with the first face that holds its
    /// glyph, so Latin digits in a Japanese label come from the Latin face when the Japanese one has
    /// none. Spaces and line breaks stay with the stretch they follow when its face has them; a
    /// character no face holds goes to the main face (drawn as its missing glyph).
    /// </summary>
    /// <param name="spans">Filled from its start, and grown when too short (an array, not a list: a list of
    /// this type would be compiled at start-up, when a first frame has no time for it).</param>
    /// <returns>How many of <paramref name="spans"/> were filled.</returns>
    public static int Split(IReadOnlyList<HashSet<int>> faces, string text, ref FontSpan[] spans)
    {
        if (text.Length == 0 || faces.Count == 0) return 0;
        var count = 0;
        for (var i = 0; i < faces.Count; i++)
            if (Draws(faces[i], text))
            {
                Append(ref spans, ref count, new FontSpan(0, text.Length, i));
                return count;
            }
        int start = 0, current = -1;
        for (var at = 0; at < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(at), out var rune, out var consumed);
            var c = rune.Value;
            var stays = current >= 0 && (c < ' ' || (c == ' ' && faces[current].Contains(c)));
            var face = stays ? current : Holder(faces, c);
            if (face != current)
            {
                if (current >= 0) Append(ref spans, ref count, new FontSpan(start, at - start, current));
                start = at;
                current = face;
            }
            at += consumed;
        }
        Append(ref spans, ref count, new FontSpan(start, text.Length - start, current));
        return count;
    }

    static void Append(ref FontSpan[] spans, ref int count, FontSpan span)
    {
        if (count == spans.Length) Array.Resize(ref spans, Math.Max(4, spans.Length * 2));
        spans[count++] = span;
    }

    /// <summary>The first of <paramref name="faces"/> holding <paramref name="codepoint"/>; the main face when none does.</summary>
    static int Holder(IReadOnlyList<HashSet<int>> faces, int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
            if (faces[i].Contains(codepoint)) return i;
        return 0;
    }

    /// <summary>Whether every character of <paramref name="text"/> but spaces is among <paramref name="codepoints"/>.</summary>
    public static bool Draws(HashSet<int> codepoints, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ' && !codepoints.Contains(rune.Value)) return false;
        return true;
    }
}
