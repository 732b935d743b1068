using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// One face's glyphs rasterised and packed into an atlas image, all on the CPU, so it can be done
/// on any thread while the window opens; <see cref="ToFont"/> uploads the atlas once a GL context
/// exists. The result is the font Raylib's own loader would make, and is freed the same way.
/// </summary>
public sealed unsafe class FontAtlas
{
    const int Padding = 4;

    readonly GlyphInfo* _glyphs;
    readonly Rectangle* _recs;
    readonly Image _image;
    readonly int _count;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _count = count;
    }

    /// <summary>The atlas of <paramref name="ttf"/> at <paramref name="size"/> pixels; null when the face cannot be read.</summary>
    public static FontAtlas? Rasterize(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new FontAtlas(glyphs, recs, image, codepoints.Length) { Size = size };
    }

    public int Size { get; private init; }

    /// <summary>Uploads the atlas; call once, on the thread that owns the GL context.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_image),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_image);
        return font;
    }
}
