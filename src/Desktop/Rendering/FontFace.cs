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

    /// <summary>The index of the first of <paramref name="faces"/> that draws every character of <paramref name="text"/>; 0 when none does.</summary>
    public static int First(IReadOnlyList<HashSet<int>> faces, string text)
    {
        for (var i = 0; i < faces.Count; i++)
            if (Draws(faces[i], text)) return i;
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
