/*
 * Turns a WAVE file into an AudioClip of interleaved 16-bit samples. Load bounds the file's size
 * and hands its bytes to Read, which walks the chunks in file order, keeps the format it meets and
 * returns at the first data chunk. Samples then converts that chunk's bytes. Unsupported or
 * malformed input ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Keykeepers.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files of 8- or 16-bit PCM, mono or stereo. Files come from disk and are not
/// trusted: sizes are bounded and every chunk length is checked against what is really there.
/// </summary>
public static class WavReader
{
    /// <summary>Ten minutes of 48 kHz stereo; anything larger is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    public static AudioClip Load(string path, string name)
    {
        var info = new FileInfo(path);
        // Checked before reading, so an oversized file is never loaded into memory; Read itself
        // has no such limit.
        if (info.Length > MaxBytes) throw new InvalidDataException($"{info.Length} bytes is more than a sound file may hold");
        return Read(File.ReadAllBytes(path), name);
    }

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            // The loop condition keeps the subtraction from going negative, and passing this check
            // means size fits an int for the casts below.
            if (size > (uint)(data.Length - body)) throw new InvalidDataException("a chunk runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException("format chunk too short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1) throw new InvalidDataException("only PCM sound files are read");
                if (channels is < 1 or > 2 || rate is < 1000 or > 192000 || (bits != 8 && bits != 16))
                    throw new InvalidDataException("unsupported channels, rate or sample size");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero bits means no format chunk has been accepted yet, so the bytes could not be
                // interpreted.
                if (bits == 0) throw new InvalidDataException("sound data before its format");
                return new AudioClip(name, rate, channels, Samples(chunk, bits, channels));
            }
            // Chunks start on even offsets: a 5-byte body at 20 is followed by one pad byte, so
            // the next header is at 26.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no sound data");
    }

    static short[] Samples(ReadOnlySpan<byte> chunk, int bits, int channels)
    {
        var bytesPerSample = bits / 8;
        // Drops a trailing partial frame: 10 bytes of 16-bit stereo give 5 samples, cut to 4.
        var count = chunk.Length / bytesPerSample / channels * channels;
        var samples = new short[count];
        // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and 255
        // becomes 32512.
        for (var i = 0; i < count; i++)
            samples[i] = bits == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2))
                : (short)((chunk[i] - 128) << 8);
        return samples;
    }
}
