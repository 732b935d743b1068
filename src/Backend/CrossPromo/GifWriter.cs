/*
 * Encodes palette-index frames into the bytes of a GIF89a file held in memory. Write checks the
 * sizes, emits the header once, then one block sequence per frame and the trailer byte. For each
 * frame, Compress turns pixels into LZW codes of growing width, and SubBlockWriter packs those
 * bits into length-prefixed blocks. Each frame gets a new dictionary and a new block writer, so no
 * compression state crosses frames.
 */
namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// Writes a looping animated GIF from frames of palette indices: one global palette, a looping
/// application block, and each frame as a full-size image with its delay, LZW-compressed with
/// variable code sizes up to 12 bits and a clear code when the table is full.
/// </summary>
public static class GifWriter
{
    /// <summary>
    /// The highest code that fits in 12 bits, the widest the format allows.
    /// </summary>
    const int MaxCode = 4095;

    /// <param name="palette">Up to 256 colours as 0xRRGGBB.</param>
    /// <param name="frames">Each frame's palette indices, row by row from the top, width × height long.</param>
    /// <param name="delayHundredths">How long each frame shows, in hundredths of a second.</param>
    public static byte[] Write(int width, int height, IReadOnlyList<int> palette, IReadOnlyList<byte[]> frames, int delayHundredths)
    {
        if (width is <= 0 or > 65535 || height is <= 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (palette.Count is 0 or > 256) throw new ArgumentOutOfRangeException(nameof(palette), "a GIF palette holds 1 to 256 colours");
        // Finds the smallest bit depth that covers the palette, at least 1: 16 colours give 4, and
        // 17 give 5.
        var depth = 1;
        while (1 << depth < palette.Count) depth++;
        using var output = new MemoryStream();
        WriteHeader(output, width, height, palette, depth);
        foreach (var frame in frames)
        {
            if (frame.Length != width * height) throw new ArgumentException("a frame has the wrong number of pixels", nameof(frames));
            // The format requires an LZW code size of at least 2, even for a two-colour palette.
            WriteFrame(output, width, height, frame, Math.Max(2, depth), delayHundredths);
        }
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    static void WriteHeader(Stream output, int width, int height, IReadOnlyList<int> palette, int depth)
    {
        output.Write("GIF89a"u8);
        WriteShort(output, width);
        WriteShort(output, height);
        // The top bit announces a global palette, and both size fields store depth minus one;
        // depth 4 gives 0xB3, meaning 16 entries.
        output.WriteByte((byte)(0x80 | ((depth - 1) << 4) | (depth - 1)));
        output.WriteByte(0);
        output.WriteByte(0);
        // The table must hold exactly the announced power of two, so missing colours are padded
        // with black: 5 colours are written as 8 entries.
        for (var i = 0; i < 1 << depth; i++)
        {
            var rgb = i < palette.Count ? palette[i] : 0;
            output.WriteByte((byte)(rgb >> 16));
            output.WriteByte((byte)(rgb >> 8));
            output.WriteByte((byte)rgb);
        }
        // Loop for ever.
        output.Write([0x21, 0xFF, 0x0B]);
        output.Write("NETSCAPE2.0"u8);
        output.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    static void WriteFrame(Stream output, int width, int height, byte[] pixels, int minCodeSize, int delay)
    {
        // The last 0x04 is the flag byte: the frame stays in place when the next is drawn, and no
        // colour is transparent.
        output.Write([0x21, 0xF9, 0x04, 0x04]);
        WriteShort(output, delay);
        output.Write([0x00, 0x00]);
        output.WriteByte(0x2C);
        WriteShort(output, 0);
        WriteShort(output, 0);
        WriteShort(output, width);
        WriteShort(output, height);
        output.WriteByte(0);
        output.WriteByte((byte)minCodeSize);
        var blocks = new SubBlockWriter(output);
        Compress(pixels, minCodeSize, blocks);
        blocks.Finish();
    }

    /// <summary>
    /// Each pixel must be below 1 &lt;&lt; minCodeSize, because single pixels serve as their own
    /// codes. For size 4, codes 0 to 15 are pixels, 16 clears, 17 ends, and new sequences start at
    /// 18 with 5-bit codes.
    /// </summary>
    static void Compress(byte[] pixels, int minCodeSize, SubBlockWriter bits)
    {
        var clear = 1 << minCodeSize;
        var table = new Dictionary<int, int>();
        var codeSize = minCodeSize + 1;
        var last = clear + 1;
        bits.Write(clear, codeSize);
        // -1 means no sequence is pending; otherwise this is the code of the longest match so far.
        var current = -1;
        foreach (var value in pixels)
        {
            if (current < 0) { current = value; continue; }
            // A pixel fills the low 8 bits and the prefix code sits above, so each pair has its
            // own key.
            var key = (current << 8) | value;
            if (table.TryGetValue(key, out var code)) { current = code; continue; }
            bits.Write(current, codeSize);
            table[key] = ++last;
            // Widens as soon as the newest code no longer fits: adding code 32 moves from 5 to 6
            // bits. The decoder adds entries one step later, so changing this comparison would put
            // the two out of step.
            if (last >= 1 << codeSize) codeSize++;
            // Resetting at 4095 keeps the width from reaching 13 bits. The clear code still goes
            // out at the old width, and the current pixel carries over as the start of the next
            // sequence.
            if (last == MaxCode)
            {
                bits.Write(clear, codeSize);
                table.Clear();
                codeSize = minCodeSize + 1;
                last = clear + 1;
            }
            current = value;
        }
        if (current >= 0) bits.Write(current, codeSize);
        bits.Write(clear + 1, codeSize);
    }

    static void WriteShort(Stream output, int value)
    {
        output.WriteByte((byte)value);
        output.WriteByte((byte)(value >> 8));
    }

    /// <summary>Packs codes least significant bit first into the format's sub-blocks of at most 255 bytes.</summary>
    sealed class SubBlockWriter(Stream output)
    {
        readonly byte[] _block = new byte[255];
        int _count;
        int _bits;
        int _bitCount;

        public void Write(int code, int size)
        {
            // Fewer than 8 bits are left over between calls, so with a 12-bit code at most 19 are
            // in use and the int cannot overflow.
            _bits |= code << _bitCount;
            _bitCount += size;
            while (_bitCount >= 8)
            {
                Put((byte)_bits);
                _bits >>= 8;
                _bitCount -= 8;
            }
        }

        public void Finish()
        {
            // Leftover bits go out as a final byte padded with zeros; the zero-length block after
            // them ends the image data.
            if (_bitCount > 0) Put((byte)_bits);
            Flush();
            output.WriteByte(0);
        }

        void Put(byte b)
        {
            _block[_count++] = b;
            if (_count == _block.Length) Flush();
        }

        void Flush()
        {
            // An empty block must not be written, since a zero length would end the image data
            // early.
            if (_count == 0) return;
            output.WriteByte((byte)_count);
            output.Write(_block, 0, _count);
            _count = 0;
        }
    }
}
