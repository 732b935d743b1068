using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A regular and a bold TTF face found on the system, loaded large and filtered so labels stay
/// crisp when scaled down; Raylib's built-in font when no face is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    const int LoadSize = 96;

    static readonly (string Regular, string Bold)[] Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("C:\\Windows\\Fonts\\arial.ttf", "C:\\Windows\\Fonts\\arialbd.ttf"),
    ];

    readonly bool _owned;

    public Font Regular { get; }
    public Font Bold { get; }

    public FontSet(Log log)
    {
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            Regular = Load(regular);
            Bold = File.Exists(bold) ? Load(bold) : Regular;
            if (Regular.Texture.Id == 0) continue;
            if (Bold.Texture.Id == 0) Bold = Regular;
            _owned = true;
            log.Info($"[Desktop] font {regular}");
            return;
        }
        log.Warning("[Desktop] no TTF font found; using the built-in font");
        Regular = Bold = Raylib.GetFontDefault();
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    static Font Load(string path)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and a few symbols labels use (bullet, ellipsis, euro, star, heart, dot).</summary>
    static readonly int[] Codepoints = MakeCodepoints();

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
