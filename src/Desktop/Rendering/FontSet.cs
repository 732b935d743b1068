using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A regular and a bold TTF face found on the system, loaded large and filtered so labels stay
/// crisp when scaled down; Raylib's built-in font when no face is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    internal const int LoadSize = 96;

    readonly bool _owned;

    public Font Regular { get; }
    public Font Bold { get; }

    /// <param name="files">The faces read from disk beforehand; null finds and reads them now.</param>
    public FontSet(Log log, FontFiles? files = null)
    {
        files ??= FontFiles.Find();
        if (files != null)
        {
            Regular = Load(files.RegularAtlas, files.Regular);
            Bold = files.Bold != null ? Load(files.BoldAtlas, files.Bold) : Regular;
            if (Bold.Texture.Id == 0) Bold = Regular;
            if (Regular.Texture.Id != 0)
            {
                _owned = true;
                log.Info($"[Desktop] font {files.Path}");
                return;
            }
        }
        log.Warning("[Desktop] no TTF font found; using the built-in font");
        Regular = Bold = Raylib.GetFontDefault();
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    static Font Load(FontAtlas? atlas, byte[] ttf)
    {
        var font = atlas != null ? atlas.ToFont() : Raylib.LoadFontFromMemory(".ttf", ttf, LoadSize, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and a few symbols labels use (bullet, ellipsis, euro, star, heart, dot).</summary>
    internal static readonly int[] Codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2605, 0x2665, 0x25CF, 0x2713, 0x2715, 0x2190, 0x2192]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_owned) return;
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
    }
}
