namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The faces labels will be drawn with, chosen, read from disk and rasterised into atlases without
/// a window, so start-up does it while the window opens: a regular and bold TTF face found on the
/// system for Latin text, and, for the characters of the game's texts that face lacks (Japanese,
/// Chinese, Korean…), a face fontconfig finds that holds them. Each face gets exactly the characters
/// it will draw (Raylib needs the list up front). Only the main face is rasterised here: the faces
/// of other scripts wait until a label needs them, so a start in a Latin language never pays for
/// a CJK atlas. <see cref="FontSet"/> uploads the atlases once there is a GL context;
/// <see cref="Covers"/> answers from the chosen faces' characters before any of that.
/// </summary>
public sealed class FontFiles
{
    internal const int LoadSize = 96;
    const int MaxCodepoints = 8000;
    const int MaxFallbacks = 3;
    // A real face, even a collection of CJK faces, is a few tens of megabytes at most; anything far larger is not read.
    const long MaxFontBytes = 64L * 1024 * 1024;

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

    readonly List<PlannedFace> _faces;
    readonly List<HashSet<int>> _codepoints;

    FontFiles(List<PlannedFace> faces)
    {
        _faces = faces;
        _codepoints = faces.ConvertAll(f => f.Codepoints);
    }

    /// <summary>The faces in the order labels try them, the main face first; empty when no face was found.</summary>
    public IReadOnlyList<PlannedFace> Faces => _faces;

    /// <summary>Whether some face can draw this character.</summary>
    public bool Covers(int codepoint)
    {
        if (codepoint <= ' ') return true;
        for (var i = 0; i < _faces.Count; i++)
            if (_faces[i].Codepoints.Contains(codepoint)) return true;
        return false;
    }

    /// <summary>Rasterises the main face now (the first frame draws with it), so uploading it later costs only the upload.</summary>
    public FontFiles RasterizeMain()
    {
        if (_faces.Count > 0) _ = _faces[0].Atlas;
        return this;
    }

    /// <summary>
    /// Gives each face the first frame draws with a starter: the face rasterised with only the
    /// characters of <paramref name="texts"/> it will draw, so the first frame uploads a few small
    /// atlases instead of whole faces. The glyphs are the full faces' own, at the same size, so a
    /// label measures and looks the same with either.
    /// </summary>
    /// <param name="texts">The pieces of text the first frame draws, each drawn with one face.</param>
    public void RasterizeStarters(IEnumerable<string> texts)
    {
        var starters = StarterCodepoints(_codepoints, texts);
        for (var i = 0; i < starters.Length; i++)
            if (starters[i] is { } codepoints) _faces[i].RasterizeStarter(codepoints);
    }

    /// <summary>
    /// For each face, the characters of the texts it draws (each stretch of a text with the face
    /// labels split it to), with the space that spaces are measured by and the '?' a missing
    /// character draws as; null for a face no text needs.
    /// </summary>
    internal static HashSet<int>?[] StarterCodepoints(IReadOnlyList<HashSet<int>> faces, IEnumerable<string> texts)
    {
        var starters = new HashSet<int>?[faces.Count];
        if (faces.Count == 0) return starters;
        var spans = new FontSpan[4];
        foreach (var text in texts)
        {
            var count = FontFace.Split(faces, text, ref spans);
            for (var i = 0; i < count; i++)
            {
                var span = spans[i];
                var face = faces[span.Face];
                var set = starters[span.Face] ??= StarterBase(face);
                foreach (var rune in text.AsSpan(span.Start, span.Length).EnumerateRunes())
                    if (face.Contains(rune.Value)) set.Add(rune.Value);
            }
        }
        return starters;
    }

    static HashSet<int> StarterBase(HashSet<int> face)
    {
        var set = new HashSet<int>();
        if (face.Contains(' ')) set.Add(' ');
        if (face.Contains('?')) set.Add('?');
        return set;
    }

    /// <summary>The faces that will draw the texts, chosen but not yet rasterised.</summary>
    /// <param name="texts">Every text the game may show, by language; their characters are loaded.</param>
    public static FontFiles Prepare(IReadOnlyDictionary<string, IEnumerable<string>> texts)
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
        var faces = new List<PlannedFace>();
        var primary = FindPrimary();
        if (primary == null) return new FontFiles(faces);
        var plan = Plan(primary.Value.Regular, wanted);
        for (var i = 0; i < plan.Count; i++)
        {
            var (file, index, codepoints) = plan[i];
            var (regular, bold) = primary.Value;
            var face = i == 0
                ? new PlannedFace(file, codepoints, chars => RasterizePair(regular, bold, chars))
                : new PlannedFace(file, codepoints, chars => RasterizeOne(file, index, chars), index);
            faces.Add(face);
        }
        return new FontFiles(faces);
    }

    /// <summary>
    /// Which face draws what: the main face takes every wanted character it holds; each language
    /// with characters left over asks fontconfig for a face holding them all, reusing one already
    /// chosen when it can. A language no face can take stays uncovered, and the game leaves it out.
    /// </summary>
    static List<(string File, int Index, HashSet<int> Codepoints)> Plan(string primary, Dictionary<string, HashSet<int>> wanted)
    {
        var coverage = FontConfig.Coverage(primary);
        var main = MainCodepoints(coverage);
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
            chosen.Add((file, index, chars, FallbackCodepoints(chars, missing)));
        }
        foreach (var f in chosen) plan.Add((f.File, f.Index, f.Codepoints));
        return plan;
    }

    /// <summary>The main face's own characters: the base set, less what fontconfig says the face lacks.</summary>
    internal static HashSet<int> MainCodepoints(CharSet? coverage)
    {
        var main = new HashSet<int>();
        foreach (var c in BaseCodepoints)
            if (coverage == null || coverage.Contains(c)) main.Add(c);
        // A space is measured in every label, glyph or not.
        main.Add(' ');
        return main;
    }

    /// <summary>
    /// A script's face gets the characters it was chosen for and the printable ASCII it really
    /// holds, so Latin in its labels matches their script; many such faces (Droid Sans Fallback)
    /// hold no Latin at all, and claiming it would draw digits and Latin words as blanks.
    /// </summary>
    internal static HashSet<int> FallbackCodepoints(CharSet chars, IEnumerable<int> missing)
    {
        var codepoints = new HashSet<int>(missing);
        for (var c = 32; c < 127; c++)
            if (chars.Contains(c)) codepoints.Add(c);
        return codepoints;
    }

    static (string Regular, string Bold)? FindPrimary()
    {
        foreach (var (regular, bold) in Candidates)
            if (File.Exists(regular)) return (regular, bold);
        var matched = FontConfig.Match("sans");
        return matched is { } file && IsSingleFont(file) ? (file, file) : null;
    }

    static bool IsSingleFont(string file) => file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static FontFaceAtlas? RasterizePair(string regularFile, string boldFile, HashSet<int> codepoints)
    {
        var list = codepoints.ToArray();
        var regular = Rasterize(regularFile, 0, list);
        if (regular == null) return null;
        var bold = boldFile != regularFile && File.Exists(boldFile) ? Rasterize(boldFile, 0, list) : null;
        return new FontFaceAtlas(regularFile, regular, bold, codepoints);
    }

    static FontFaceAtlas? RasterizeOne(string file, int index, HashSet<int> codepoints)
    {
        var atlas = Rasterize(file, index, codepoints.ToArray());
        return atlas == null ? null : new FontFaceAtlas(file, atlas, null, codepoints);
    }

    static FontAtlas? Rasterize(string file, int index, int[] codepoints)
    {
        var bytes = Read(file);
        if (bytes == null) return null;
        try
        {
            if (FontCollection.IsCollection(bytes)) bytes = FontCollection.ExtractFace(bytes, index);
            return FontAtlas.Rasterize(bytes, LoadSize, codepoints);
        }
        catch (InvalidDataException) { return null; }
    }

    static byte[]? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Length > MaxFontBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static int[] MakeBaseCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2605, 0x2665, 0x25CF, 0x2713, 0x2715, 0x2190, 0x2192]);
        return list.ToArray();
    }
}
