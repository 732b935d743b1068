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
    readonly List<FontFace> _faces = new();
    readonly bool _owned;

    public Font Regular => _faces[0].Regular;
    public Font Bold => _faces[0].Bold;
    public IReadOnlyList<FontFace> Faces => _faces;

    public FontSet(Log log) : this(log, new Dictionary<string, IEnumerable<string>>()) { }

    /// <param name="texts">Every text the game may show, by language; their characters are loaded.</param>
    public FontSet(Log log, IReadOnlyDictionary<string, IEnumerable<string>> texts) : this(log, FontFiles.Prepare(texts)) { }

    /// <param name="files">The faces chosen and rasterised beforehand; they are uploaded here, on the thread that owns the GL context.</param>
    public FontSet(Log log, FontFiles files)
    {
        if (files.Faces.Count == 0)
        {
            log.Warning("[Desktop] no TTF font found; using the built-in font");
            AddBuiltIn();
            return;
        }
        _owned = true;
        foreach (var prepared in files.Faces)
        {
            var regular = Upload(prepared.Regular);
            if (regular.Texture.Id == 0) continue;
            var bold = prepared.Bold != null ? Upload(prepared.Bold) : regular;
            if (bold.Texture.Id == 0) bold = regular;
            _faces.Add(new FontFace(prepared.File, regular, bold, prepared.Codepoints));
            log.Info($"[Desktop] font {prepared.File} ({prepared.Codepoints.Count} characters)");
        }
        if (_faces.Count == 0) AddBuiltIn();
    }

    void AddBuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        _faces.Add(new FontFace("", builtIn, builtIn, [.. Enumerable.Range(32, 95)]));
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
