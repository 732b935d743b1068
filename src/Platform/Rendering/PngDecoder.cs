/*
 * Turns PNG bytes into a texture with channels scaled to 0..1. Decode walks the chunks, takes size
 * and channel count from the header, and joins the data chunks into one stream, because the
 * compressed data may be split between them at any byte. Inflate unpacks that stream into rows
 * that each start with a filter byte, Unfilter restores them in place, and a last loop copies the
 * pixels out. Input that breaks a rule on the way raises InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// Reads the PNG files the game ships (8-bit greyscale, RGB or RGBA, not interlaced) into a
/// texture. Files come from disk and are not trusted: the size is bounded before anything is
/// allocated and every chunk length is checked.
/// </summary>
public static class PngDecoder
{
    public const int MaxSide = 4096;
    public const int MaxBytes = 16 * 1024 * 1024;

    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Sprite LoadSprite(string path, string name)
    {
        if (new FileInfo(path).Length > MaxBytes) throw new InvalidDataException("image file too large");
        var texture = Decode(File.ReadAllBytes(path), name);
        return new Sprite(texture, name);
    }

    public static Texture2D Decode(byte[] data, string name = "")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        var at = 8;
        // A chunk takes at least 12 bytes: length, type and checksum, 4 each, around its body.
        // This condition keeps data.Length - at - 12 from going negative, so the cast to uint
        // below is exact and a length that passes fits an int.
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            if (length > (uint)(data.Length - at - 12)) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, (int)length);
            if (type == "IHDR") channels = Header(body, out width, out height);
            else if (type == "IDAT") packed.Write(body);
            else if (type == "IEND") break;
            at += 12 + (int)length;
        }
        // Header returns 1, 3 or 4 or throws, so 0 here means no header chunk was met.
        if (channels == 0) throw new InvalidDataException("no image header");
        var stride = width * channels;
        // The extra byte per row is its filter type. At the largest size this is (4096 * 4 + 1) *
        // 4096 = 67,112,960, which fits an int.
        var raw = Inflate(packed, (stride + 1) * height);
        Unfilter(raw, stride, height, channels);
        var texture = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Skips the filter byte of the row: with width 2 and RGB the stride is 6, so pixel
                // (1, 1) starts at 7 + 1 + 3 = 11.
                var p = y * (stride + 1) + 1 + x * channels;
                var c = channels switch
                {
                    1 => new Color(raw[p] / 255f, raw[p] / 255f, raw[p] / 255f),
                    3 => new Color(raw[p] / 255f, raw[p + 1] / 255f, raw[p + 2] / 255f),
                    _ => new Color(raw[p] / 255f, raw[p + 1] / 255f, raw[p + 2] / 255f, raw[p + 3] / 255f),
                };
                // The file's first row is the top; a texture's row 0 is the bottom.
                texture.SetPixel(x, height - 1 - y, c);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Returns the bytes per pixel. Sizes are read as signed, so a value with the top bit set comes
    /// out negative and fails the range check.
    /// </summary>
    static int Header(ReadOnlySpan<byte> body, out int width, out int height)
    {
        if (body.Length < 13) throw new InvalidDataException("image header too short");
        width = BinaryPrimitives.ReadInt32BigEndian(body);
        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) throw new InvalidDataException("image size out of range");
        if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images are read");
        return body[9] switch
        {
            0 => 1,
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException("only greyscale, RGB and RGBA images are read"),
        };
    }

    static byte[] Inflate(MemoryStream packed, int expected)
    {
        // Writing left the position at the end; without the rewind nothing would be read.
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        var raw = new byte[expected];
        var read = 0;
        while (read < expected)
        {
            // One read may return fewer bytes than asked for, so the loop goes on until the buffer
            // is full; 0 means the stream is over.
            var n = z.Read(raw, read, expected - read);
            if (n == 0) throw new InvalidDataException("image data ends early");
            read += n;
        }
        return raw;
    }

    /// <summary>
    /// Must run from the top left onwards: each byte is rebuilt from neighbours that have to be
    /// restored already.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var prev = row - stride - 1;
            var filter = raw[row];
            for (var i = 0; i < stride; i++)
            {
                var p = row + 1 + i;
                // The same channel in the pixel to the left, above, and above left; neighbours
                // outside the image count as 0.
                int a = i >= bpp ? raw[p - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                raw[p] = filter switch
                {
                    0 => raw[p],
                    1 => (byte)(raw[p] + a),
                    2 => (byte)(raw[p] + b),
                    3 => (byte)(raw[p] + (a + b) / 2),
                    4 => (byte)(raw[p] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 50, 60, 50 the
    /// estimate is 60, so b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
