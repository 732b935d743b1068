/*
 * Builds GIF files byte by byte, in the order header, screen descriptor, colour table, loop
 * extension, then a control block and an image per delay.
 */
namespace Keykeepers.Platform.Sdks.Tests.Video;

/// <summary>Hand-made GIF files for the reader: the block layout is real, the compressed data is a token.</summary>
public static class GifBytes
{
    public static byte[] Make(int width, int height, params int[] delaysHundredths) => Make(width, height, true, delaysHundredths);

    public static byte[] Make(int width, int height, bool trailer, params int[] delaysHundredths)
    {
        var bytes = new List<byte>();
        bytes.AddRange("GIF89a"u8.ToArray());
        // Sizes are little-endian, low byte first: 300 becomes 0x2C, 0x01. The flag 0x80 announces
        // the two-entry colour table that must follow.
        bytes.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x80, 0, 0]);
        bytes.AddRange(new byte[6]); // two-colour global table
        bytes.AddRange([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8.ToArray(), 0x03, 0x01, 0x00, 0x00, 0x00]);
        foreach (var delay in delaysHundredths)
        {
            bytes.AddRange([0x21, 0xF9, 0x04, 0x04, (byte)delay, (byte)(delay >> 8), 0x00, 0x00]);
            bytes.AddRange([0x2C, 0, 0, 0, 0, (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x00]);
            // Code size, a data block of two bytes, then the zero that ends the image data.
            bytes.AddRange([0x02, 0x02, 0x4C, 0x01, 0x00]);
        }
        if (trailer) bytes.Add(0x3B);
        return bytes.ToArray();
    }
}
