using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The faces labels are drawn with: a regular and bold TTF face found on the system for Latin
/// text, and, for the characters of the game's texts that face lacks (Japanese, Chinese, Korean…),
/// a face fontconfig finds that holds them. Every face is loaded large, with exactly the characters
/// it will draw (Raylib needs the list up front), and filtered so labels stay crisp when scaled down.
/// Raylib's built-in font stands in when no face is found. A label is drawn with the first face
/// holding all of its characters; <see cref="Covers"/> tells the game which characters can be drawn.
/// </summary>
public sealed class FontSet : IDisposable
{
    const int LoadSize = 96;
    const int MaxCodepoints = 8000;
    const int MaxFallbacks = 3;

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

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and a few symbols labels use (bullet, ellipsis, euro, star, heart, dot, tick, cross, arrows).</summary>
    static readonly int[] BaseCodepoints = MakeBaseCodepoints();

    readonly List<FontFace> _faces = new();
    readonly bool _owned;

    public Font Regular => _faces[0].Regular;
    public Font Bold => _faces[0].Bold;
    public IReadOnlyList<FontFace> Faces => _faces;

    public FontSet(Log log) : this(log, new Dictionary<string, IEnumerable<string>>()) { }

    /// <param name="texts">Every text the game may show, by language; their characters are loaded.</param>
    public FontSet(Log log, IReadOnlyDictionary<string, IEnumerable<string>> texts)
    {
        var wanted = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        var total = 0;
        foreach (var (language, strings) in texts)
        {
            var set = new HashSet<int>();
            foreach (var s in strings)
                foreach (var rune in s.EnumerateRunes())
                    if (rune.Value > ' ' && total < MaxCodepoints && set.Add(rune.Value)) total++;
            wanted[language] = set;
        }
        var primary = FindPrimary();
        if (primary == null)
        {
            log.Warning("[Desktop] no TTF font found; using the built-in font");
            var builtIn = Raylib.GetFontDefault();
            _faces.Add(new FontFace("", builtIn, builtIn, [.. Enumerable.Range(32, 95)]));
            return;
        }
        _owned = true;
        var plan = Plan(primary.Value.Regular, wanted);
        for (var i = 0; i < plan.Count; i++)
        {
            var (file, index, codepoints) = plan[i];
            var face = i == 0 ? LoadPair(primary.Value.Regular, primary.Value.Bold, codepoints) : LoadPair(file, index, codepoints);
            if (face == null) continue;
            _faces.Add(face);
            log.Info($"[Desktop] font {file} ({codepoints.Count} characters)");
        }
        if (_faces.Count == 0)
        {
            var builtIn = Raylib.GetFontDefault();
            _faces.Add(new FontFace("", builtIn, builtIn, [.. Enumerable.Range(32, 95)]));
        }
    }

    /// <summary>Whether some face can draw this character.</summary>
    public bool Covers(int codepoint)
    {
        if (codepoint <= ' ') return true;
        for (var i = 0; i < _faces.Count; i++)
            if (_faces[i].Codepoints.Contains(codepoint)) return true;
        return false;
    }

    /// <summary>The first face that draws every character of <paramref name="text"/>; the main face when none does.</summary>
    public int FaceFor(string text)
    {
        for (var i = 0; i < _faces.Count; i++)
            if (_faces[i].Draws(text)) return i;
        return 0;
    }

    /// <summary>Whether bold text in <paramref name="face"/> must be drawn twice, a little apart, to look bold.</summary>
    public bool NeedsFakeBold(int face) => !_faces[Math.Clamp(face, 0, _faces.Count - 1)].HasBold && _owned;

    public Font For(bool bold, int face = 0)
    {
        var f = _faces[Math.Clamp(face, 0, _faces.Count - 1)];
        return bold ? f.Bold : f.Regular;
    }

    /// <summary>
    /// Which face draws what: the main face takes every wanted character it holds; each language
    /// with characters left over asks fontconfig for a face holding them all, reusing one already
    /// chosen when it can. A language no face can take stays uncovered, and the game leaves it out.
    /// </summary>
    static List<(string File, int Index, HashSet<int> Codepoints)> Plan(string primary, Dictionary<string, HashSet<int>> wanted)
    {
        var coverage = FontConfig.Coverage(primary);
        var main = new HashSet<int>(BaseCodepoints);
        foreach (var set in wanted.Values)
            foreach (var c in set)
                if (coverage != null && coverage.Contains(c)) main.Add(c);
        var plan = new List<(string File, int Index, HashSet<int> Codepoints)> { (primary, 0, main) };
        var chosen = new List<(string File, int Index, CharSet Chars, HashSet<int> Codepoints)>();
        foreach (var (language, set) in wanted)
        {
            var missing = set.Where(c => !main.Contains(c)).ToList();
            if (missing.Count == 0) continue;
            var reuse = chosen.FindIndex(f => missing.All(f.Chars.Contains));
            if (reuse >= 0)
            {
                chosen[reuse].Codepoints.UnionWith(missing);
                continue;
            }
            if (chosen.Count >= MaxFallbacks) continue;
            var found = FontConfig.Covering(missing);
            // The game says, in one line, which language it leaves out for want of a font.
            if (found.Count == 0) continue;
            var (file, index, chars) = found[0];
            var codepoints = new HashSet<int>(Enumerable.Range(32, 95));
            codepoints.UnionWith(missing);
            chosen.Add((file, index, chars, codepoints));
        }
        foreach (var f in chosen) plan.Add((f.File, f.Index, f.Codepoints));
        return plan;
    }

    static (string Regular, string Bold)? FindPrimary()
    {
        foreach (var (regular, bold) in Candidates)
            if (File.Exists(regular)) return (regular, bold);
        var matched = FontConfig.Match("sans");
        return matched is { } file && IsSingleFont(file) ? (file, file) : null;
    }

    static bool IsSingleFont(string file) => file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static FontFace? LoadPair(string regularFile, string boldFile, HashSet<int> codepoints)
    {
        var list = codepoints.ToArray();
        var regular = Load(regularFile, 0, list);
        if (regular == null) return null;
        var bold = boldFile != regularFile && File.Exists(boldFile) ? Load(boldFile, 0, list) ?? regular.Value : regular.Value;
        return new FontFace(regularFile, regular.Value, bold, codepoints);
    }

    static FontFace? LoadPair(string file, int index, HashSet<int> codepoints)
    {
        var font = Load(file, index, codepoints.ToArray());
        return font == null ? null : new FontFace(file, font.Value, font.Value, codepoints);
    }

    static Font? Load(string file, int index, int[] codepoints)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (FontCollection.IsCollection(bytes)) bytes = FontCollection.ExtractFace(bytes, index);
            var ext = file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            var font = Raylib.LoadFontFromMemory(ext, bytes, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0) return null;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    static int[] MakeBaseCodepoints()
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
        foreach (var face in _faces)
        {
            if (face.Bold.Texture.Id != face.Regular.Texture.Id) Raylib.UnloadFont(face.Bold);
            Raylib.UnloadFont(face.Regular);
        }
    }
}
