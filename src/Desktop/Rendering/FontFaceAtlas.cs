namespace Keykeepers.Desktop.Rendering;

/// <summary>One typeface rasterised on the CPU: regular and bold atlases (bold null when the face has none) and the characters in them.</summary>
public sealed class FontFaceAtlas(string file, FontAtlas regular, FontAtlas? bold, HashSet<int> codepoints)
{
    public string File { get; } = file;
    public FontAtlas Regular { get; } = regular;
    public FontAtlas? Bold { get; } = bold;
    public HashSet<int> Codepoints { get; } = codepoints;
}
