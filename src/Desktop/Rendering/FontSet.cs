using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The faces labels are drawn with, uploaded from the atlases <see cref="FontFiles"/> made (a
/// regular and bold face for Latin text and a face for each script it lacks), loaded large and
/// filtered so labels stay crisp when scaled down. Raylib's built-in font stands in when no face
/// is found. A label is drawn with the first face holding all of its characters, else each character with a face holding it; <see cref="Covers"/>
/// tells the game which characters can be drawn. A face with a starter (the first frame's
/// characters only) draws with it until <see cref="UploadNext"/> or a label needing another of its
/// characters uploads the whole face; both hold the same glyphs, so labels look the same either way.
/// </summary>
public sealed class FontSet : IDisposable
{
    // One slot per face, in the order labels try them; a face is uploaded when a label first needs it.
    readonly List<FontFace?> _faces = new();
    readonly List<FontFace?> _starters = new();
    readonly List<PlannedFace?> _planned = new();
    readonly List<HashSet<int>> _codepoints = new();
    readonly Log _log;
    readonly bool _owned;

    /// <summary>The main face, whole (the on-screen keyboard draws whatever is typed with it).</summary>
    public Font Regular => Whole(0).Regular;
    public Font Bold => Whole(0).Bold;

    public FontSet(Log log) : this(log, new Dictionary<string, IEnumerable<string>>()) { }

    /// <param name="texts">Every text the game may show, by language; their characters are loaded.</param>
    public FontSet(Log log, IReadOnlyDictionary<string, IEnumerable<string>> texts) : this(log, FontFiles.Prepare(texts)) { }

    /// <param name="files">The faces chosen beforehand; the main one (or its starter) is uploaded here, on the thread that owns the GL context, the others when first drawn.</param>
    /// <summary>
    /// The faces a window would draw with, holding only their glyph metrics: labels lay out exactly as
    /// on screen, with no window or GL context (the label-fit test measures every language this way).
    /// </summary>
    public static FontSet ForMeasuring(Log log, FontFiles files) => new(log, files, measuring: true);

    readonly bool _measuring;
    uint _measuringIds;

    public FontSet(Log log, FontFiles files) : this(log, files, measuring: false) { }

    FontSet(Log log, FontFiles files, bool measuring)
    {
        _log = log;
        _measuring = measuring;
        // Labels fall back to the main face, so it must draw from the first frame; a face that cannot
        // be read gives its place to the next in line.
        for (var first = 0; first < files.Faces.Count; first++)
        {
            var planned = files.Faces[first];
            if (planned.Atlas == null) continue;
            var starter = planned.Starter is { } small ? Upload(small, starter: true) : null;
            var main = starter == null ? Upload(planned.Atlas, starter: false) : null;
            if (starter == null && main == null) continue;
            _owned = true;
            Add(main, starter, main == null ? planned : null, planned.Codepoints);
            for (var i = first + 1; i < files.Faces.Count; i++) Add(null, null, files.Faces[i], files.Faces[i].Codepoints);
            return;
        }
        log.Warning("[Desktop] no TTF font found; using the built-in font");
        var builtIn = Raylib.GetFontDefault();
        var face = new FontFace("", builtIn, builtIn, [.. Enumerable.Range(32, 95)]);
        Add(face, null, null, face.Codepoints);
    }

    void Add(FontFace? face, FontFace? starter, PlannedFace? planned, HashSet<int> codepoints)
    {
        _faces.Add(face);
        _starters.Add(starter);
        _planned.Add(planned);
        _codepoints.Add(codepoints);
    }

    /// <summary>Starts rasterising the faces no label has needed yet, so the first label that does finds them ready.</summary>
    public void PrepareRest()
    {
        foreach (var planned in _planned) planned?.RasterizeInBackground();
    }

    /// <summary>
    /// Uploads one face still drawing with its starter whose whole atlas is ready, and frees the
    /// starter; one a frame, so no frame pays for them all. False when none is left waiting.
    /// </summary>
    public bool UploadNext()
    {
        var waiting = false;
        for (var i = 0; i < _faces.Count; i++)
        {
            if (_faces[i] != null || _planned[i] is not { } planned) continue;
            if (_starters[i] == null && planned.Starter == null) continue;
            waiting = true;
            if (!planned.IsRasterized) continue;
            Whole(i);
            return true;
        }
        return waiting;
    }

    /// <summary>What face <paramref name="index"/> draws with now: the whole face, else its starter, else the whole face uploaded now.</summary>
    FontFace Current(int index)
    {
        index = Math.Clamp(index, 0, _faces.Count - 1);
        if (_faces[index] is { } face) return face;
        if (_starters[index] is { } starter) return starter;
        if (_planned[index]?.Starter is { } small && Upload(small, starter: true) is { } uploaded)
            return _starters[index] = uploaded;
        return Whole(index);
    }

    /// <summary>Face <paramref name="index"/> with all its characters, uploaded now if it is not yet.</summary>
    FontFace Whole(int index)
    {
        index = Math.Clamp(index, 0, _faces.Count - 1);
        if (_faces[index] is { } face) return face;
        var planned = _planned[index]!;
        var whole = planned.Atlas is { } atlas ? Upload(atlas, starter: false) : null;
        var starter = _starters[index];
        // A face that cannot be read or uploaded draws with the main face, as a missing glyph would;
        // the main face itself keeps its starter.
        whole ??= index == 0 ? starter! : Whole(0);
        if (starter != null && !ReferenceEquals(starter, whole)) Release(starter);
        _starters[index] = null;
        _faces[index] = whole;
        _planned[index] = null;
        return whole;
    }

    FontFace? Upload(FontFaceAtlas prepared, bool starter)
    {
        var regular = Upload(prepared.Regular);
        if (regular.Texture.Id == 0) return null;
        var bold = prepared.Bold != null ? Upload(prepared.Bold) : regular;
        if (bold.Texture.Id == 0) bold = regular;
        _log.Info($"[Desktop] font {prepared.File} ({prepared.Codepoints.Count} characters{(starter ? ", the first frame's" : "")})");
        return new FontFace(prepared.File, regular, bold, prepared.Codepoints);
    }

    Font Upload(FontAtlas atlas)
    {
        if (_measuring) return atlas.ToMeasuringFont(++_measuringIds);
        var font = atlas.ToFont();
        if (font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    void Release(FontFace? face)
    {
        // A measuring face owns no texture; its glyph data lives as long as the process.
        if (face == null || _measuring) return;
        // Labels drawn with it earlier in this frame are still waiting in Raylib's batch: they are
        // drawn now, while its atlas still exists.
        Rlgl.DrawRenderBatchActive();
        if (face.HasBold) Raylib.UnloadFont(face.Bold);
        Raylib.UnloadFont(face.Regular);
    }

    /// <summary>Whether some face can draw this character.</summary>
    public bool Covers(int codepoint)
    {
        if (codepoint <= ' ') return true;
        for (var i = 0; i < _codepoints.Count; i++)
            if (_codepoints[i].Contains(codepoint)) return true;
        return false;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into the stretches each face draws (all of it with one face
    /// when one can, else each character with a face holding its glyph; see <see cref="FontFace.Split"/>).
    /// </summary>
    /// <returns>How many of <paramref name="spans"/> were filled.</returns>
    public int Split(string text, ref FontSpan[] spans)
    {
        var count = FontFace.Split(_codepoints, text, ref spans);
        // A starter holds only the first frame's characters: a label with others of the face gets the whole face.
        for (var i = 0; i < count; i++)
        {
            var span = spans[i];
            if (_faces[span.Face] == null && Lacks(Current(span.Face).Codepoints, _codepoints[span.Face], text.AsSpan(span.Start, span.Length)))
                Whole(span.Face);
        }
        return count;
    }

    /// <summary>Whether <paramref name="text"/> has a character of <paramref name="whole"/> that <paramref name="part"/> lacks.</summary>
    static bool Lacks(HashSet<int> part, HashSet<int> whole, ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ' && whole.Contains(rune.Value) && !part.Contains(rune.Value)) return true;
        return false;
    }

    /// <summary>Whether bold text in <paramref name="face"/> must be drawn twice, a little apart, to look bold.</summary>
    public bool NeedsFakeBold(int face) => !Current(face).HasBold && _owned;

    public Font For(bool bold, int face = 0)
    {
        var f = Current(face);
        return bold ? f.Bold : f.Regular;
    }

    public void Dispose()
    {
        if (!_owned) return;
        for (var i = 0; i < _faces.Count; i++)
        {
            Release(_starters[i]);
            // A face standing in for one that could not be read is the main face, freed once.
            if (_faces[i] is not { } face || (i > 0 && ReferenceEquals(face, _faces[0]))) continue;
            Release(face);
        }
    }
}
