using System.Numerics;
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
        var image = Pack(glyphs, codepoints.Length, size, out var recs);
        return new FontAtlas(glyphs, recs, image, codepoints.Length) { Size = size };
    }

    public int Size { get; private init; }

    /// <summary>The atlas's width and height in pixels.</summary>
    public (int Width, int Height) Dimensions => (_image.Width, _image.Height);

    /// <summary>
    /// The glyphs copied into one image the way Raylib's atlas lays them out (rows left to right,
    /// <see cref="Padding"/> around each), in an image grown until every glyph fits: Raylib's own
    /// guess at the size can fall short for a few large glyphs, and it then leaves the rest out.
    /// </summary>
    static Image Pack(GlyphInfo* glyphs, int count, int size, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            var glyph = glyphs[i].Image;
            // Only single-channel glyphs are copied here; anything else is Raylib's to pack.
            if (glyph.Data != null && glyph.Format != PixelFormat.UncompressedGrayscale)
            {
                Rectangle* packed = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &packed, count, size, Padding, 0);
                recs = packed;
                return atlas;
            }
            sizes[i] = glyph.Data == null ? (0, 0) : (glyph.Width, glyph.Height);
        }
        var places = new (int X, int Y)[count];
        var (width, height) = Layout(sizes, size, Padding, places);
        var image = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(width * height * 2)),
        };
        // Grey 255 everywhere and the glyph's coverage as alpha, as Raylib's atlas has it.
        var pixels = new Span<ushort>(image.Data, width * height);
        pixels.Fill(0x00FF);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = places[i];
            recs[i] = new Rectangle(x, y, w, h);
            var source = new ReadOnlySpan<byte>(glyphs[i].Image.Data, w * h);
            for (var row = 0; row < h; row++)
            {
                var into = pixels.Slice((y + row) * width + x, w);
                var from = source.Slice(row * w, w);
                for (var c = 0; c < w; c++) into[c] = (ushort)(0xFF | (from[c] << 8));
            }
        }
        return image;
    }

    /// <summary>
    /// Places glyphs of the given sizes in rows, left to right, each with <paramref name="padding"/>
    /// around it and a row every tallest glyph (at least <paramref name="size"/>) plus twice the
    /// padding; the atlas's sides are powers of two, no taller than wide, and hold every glyph.
    /// </summary>
    internal static (int Width, int Height) Layout(ReadOnlySpan<(int Width, int Height)> glyphs, int size, int padding, Span<(int X, int Y)> places)
    {
        long total = 0;
        int widest = 0, tallest = size;
        foreach (var (w, h) in glyphs)
        {
            total += w + 2 * padding;
            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
        }
        var row = tallest + 2 * padding;
        // Raylib's guess: the glyphs' area with a fifth to spare, squared up.
        var width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Sqrt(total * row * 1.2), widest + 2 * padding));
        while (true)
        {
            int x = padding, y = padding;
            for (var i = 0; i < glyphs.Length; i++)
            {
                if (x > padding && x + glyphs[i].Width + padding > width)
                {
                    x = padding;
                    y += row;
                }
                places[i] = (x, y);
                x += glyphs[i].Width + 2 * padding;
            }
            var height = (int)BitOperations.RoundUpToPowerOf2((uint)(y + row - padding));
            if (height <= width) return (width, height);
            width *= 2;
        }
    }

    /// <summary>
    /// The face's glyph metrics without its picture, for measuring labels where there is no GL
    /// context (a test); <paramref name="id"/> stands in for the texture's, which tells faces apart.
    /// </summary>
    public Font ToMeasuringFont(uint id) => new()
    {
        BaseSize = Size,
        GlyphCount = _count,
        GlyphPadding = Padding,
        Texture = new Texture2D { Id = id },
        Recs = _recs,
        Glyphs = _glyphs,
    };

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
