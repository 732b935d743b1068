namespace Keykeepers.Platform.Sdks.Video;

/// <summary>
/// Reads an animated GIF's structure without decoding pixels: the logical screen size and each
/// frame's delay, walking the blocks and skipping the compressed data. Every length is checked
/// against the buffer and against <see cref="MaxFrames"/> and <see cref="MaxSide"/>, so a
/// truncated or hostile file ends with an error, never an exception.
/// </summary>
public sealed class GifFrameReader : IVideoDecoder
{
    public const int MaxFrames = 600;
    public const int MaxSide = 1024;

    /// <summary>Delay given to frames that ask for none (0 or 1 hundredths), as browsers do.</summary>
    public const float DefaultDelay = 0.1f;

    public string Accept => "image/gif";

    public VideoClip? Decode(byte[] data, out string? error) => Read(data, out error);

    public static VideoClip? Read(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (data.Length < 13 || data[0] != 'G' || data[1] != 'I' || data[2] != 'F' || data[3] != '8' || (data[4] != '7' && data[4] != '9') || data[5] != 'a')
            return Fail("not a GIF file", out error);
        var width = data[6] | (data[7] << 8);
        var height = data[8] | (data[9] << 8);
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide) return Fail($"size {width}x{height} is outside 1…{MaxSide}", out error);
        var pos = 13;
        if ((data[10] & 0x80) != 0) pos += 3 << ((data[10] & 7) + 1);
        var delays = new List<float>();
        var pendingDelay = DefaultDelay;
        while (pos < data.Length)
        {
            var block = data[pos++];
            switch (block)
            {
                case 0x3B: return delays.Count == 0 ? Fail("no frame in the file", out error) : new VideoClip(width, height, delays.ToArray());
                case 0x21:
                    if (pos >= data.Length) return Fail("truncated extension", out error);
                    var label = data[pos++];
                    if (label == 0xF9 && pos + 5 <= data.Length && data[pos] == 4)
                    {
                        var hundredths = data[pos + 2] | (data[pos + 3] << 8);
                        pendingDelay = hundredths <= 1 ? DefaultDelay : hundredths / 100f;
                    }
                    if (!SkipSubBlocks(data, ref pos)) return Fail("truncated extension data", out error);
                    break;
                case 0x2C:
                    if (pos + 9 > data.Length) return Fail("truncated image descriptor", out error);
                    var flags = data[pos + 8];
                    pos += 9;
                    if ((flags & 0x80) != 0) pos += 3 << ((flags & 7) + 1);
                    pos++; // the LZW minimum code size
                    if (pos > data.Length || !SkipSubBlocks(data, ref pos)) return Fail("truncated image data", out error);
                    if (delays.Count == MaxFrames) return Fail($"more than {MaxFrames} frames", out error);
                    delays.Add(pendingDelay);
                    pendingDelay = DefaultDelay;
                    break;
                default:
                    return Fail($"unknown block 0x{block:X2} at byte {pos - 1}", out error);
            }
        }
        // A missing trailer is common enough in the wild; the frames read so far stand.
        return delays.Count == 0 ? Fail("no frame in the file", out error) : new VideoClip(width, height, delays.ToArray());
    }

    static bool SkipSubBlocks(ReadOnlySpan<byte> data, ref int pos)
    {
        while (pos < data.Length)
        {
            var size = data[pos++];
            if (size == 0) return true;
            pos += size;
        }
        return false;
    }

    static VideoClip? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }
}
