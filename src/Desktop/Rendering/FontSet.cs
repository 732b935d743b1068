using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The faces labels are drawn with, uploaded from the atlases <see cref="FontFiles"/> made (a
/// regular and bold face for Latin text and a face for each script it lacks), loaded large and
/// filtered so labels stay crisp when scaled down. Raylib's built-in font stands in when no face
/// is found. A label is drawn with the first face holding all of its characters; <see cref="Covers"/>
/// tells the game which characters can be drawn.
/// </summary>
public sealed class FontSet : IDisposable
{
    // One slot per face, in the order labels try them; a face is uploaded when a label first needs it.
    readonly List<FontFace?> _faces = new();
    readonly List<PlannedFace?> _planned = new();
    readonly List<HashSet<int>> _codepoints = new();
    readonly Log _log;
    readonly bool _owned;

    public Font Regular => Face(0).Regular;
    public Font Bold => Face(0).Bold;

    public FontSet(Log log) : this(log, new Dictionary<string, IEnumerable<string>>()) { }

    /// <param name="texts">Every text the game may show, by language; their characters are loaded.</param>
    public FontSet(Log log, IReadOnlyDictionary<string, IEnumerable<string>> texts) : this(log, FontFiles.Prepare(texts)) { }

    /// <param name="files">The faces chosen beforehand; the main one is uploaded here, on the thread that owns the GL context, the others when first drawn.</param>
    public FontSet(Log log, FontFiles files)
    {
        _log = log;
        // Labels fall back to the main face, so it must draw from the first frame; a face that cannot
        // be read gives its place to the next in line.
        for (var first = 0; first < files.Faces.Count; first++)
        {
            if (Upload(files.Faces[first]) is not { } main) continue;
            _owned = true;
            Add(main, null, main.Codepoints);
            for (var i = first + 1; i < files.Faces.Count; i++) Add(null, files.Faces[i], files.Faces[i].Codepoints);
            return;
        }
        log.Warning("[Desktop] no TTF font found; using the built-in font");
        var builtIn = Raylib.GetFontDefault();
        var face = new FontFace("", builtIn, builtIn, [.. Enumerable.Range(32, 95)]);
        Add(face, null, face.Codepoints);
    }

    void Add(FontFace? face, PlannedFace? planned, HashSet<int> codepoints)
    {
        _faces.Add(face);
        _planned.Add(planned);
        _codepoints.Add(codepoints);
    }

    /// <summary>Starts rasterising the faces no label has needed yet, so the first label that does finds them ready.</summary>
    public void PrepareRest()
    {
        foreach (var planned in _planned) planned?.RasterizeInBackground();
    }

    FontFace Face(int index)
    {
        index = Math.Clamp(index, 0, _faces.Count - 1);
        if (_faces[index] is { } face) return face;
        // A face that cannot be read or uploaded draws with the main face, as a missing glyph would.
        face = Upload(_planned[index]!) ?? _faces[0]!;
        _faces[index] = face;
        _planned[index] = null;
        return face;
    }

    FontFace? Upload(PlannedFace planned)
    {
        if (planned.Atlas is not { } prepared) return null;
        var regular = Upload(prepared.Regular);
        if (regular.Texture.Id == 0) return null;
        var bold = prepared.Bold != null ? Upload(prepared.Bold) : regular;
        if (bold.Texture.Id == 0) bold = regular;
        _log.Info($"[Desktop] font {prepared.File} ({prepared.Codepoints.Count} characters)");
        return new FontFace(prepared.File, regular, bold, prepared.Codepoints);
    }

    static Font Upload(FontAtlas atlas)
    {
        var font = atlas.ToFont();
        if (font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Whether some face can draw this character.</summary>
    public bool Covers(int codepoint)
    {
        if (codepoint <= ' ') return true;
        for (var i = 0; i < _codepoints.Count; i++)
            if (_codepoints[i].Contains(codepoint)) return true;
        return false;
    }

    /// <summary>The first face that draws every character of <paramref name="text"/>; the main face when none does.</summary>
    public int FaceFor(string text)
    {
        for (var i = 0; i < _codepoints.Count; i++)
            if (FontFace.Draws(_codepoints[i], text)) return i;
        return 0;
    }

    /// <summary>Whether bold text in <paramref name="face"/> must be drawn twice, a little apart, to look bold.</summary>
    public bool NeedsFakeBold(int face) => !Face(face).HasBold && _owned;

    public Font For(bool bold, int face = 0)
    {
        var f = Face(face);
        return bold ? f.Bold : f.Regular;
    }

    public void Dispose()
    {
        if (!_owned) return;
        for (var i = 0; i < _faces.Count; i++)
        {
            // A face standing in for one that could not be read is the main face, freed once.
            if (_faces[i] is not { } face || (i > 0 && ReferenceEquals(face, _faces[0]))) continue;
            if (face.Bold.Texture.Id != face.Regular.Texture.Id) Raylib.UnloadFont(face.Bold);
            Raylib.UnloadFont(face.Regular);
        }
    }
}
