/*
 * Encodes a pixel array as a PNG: signature, then the IHDR, IDAT and IEND chunks in that order.
 * Write builds each payload and Chunk frames it with length, type and checksum, using the table
 * made once at type initialisation. An existing file at the path is overwritten.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Keykeepers.SoundGen;

/// <summary>Writes 8-bit RGBA PNG files, top row first, no filtering.</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, int width, int height, uint[] rgba)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA; the last three bytes stay zero for the
        // standard compression and filter methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, left at zero for no filter, so a 96-pixel row
            // takes 385 bytes.
            var row = y * (1 + width * 4);
            for (var x = 0; x < width; x++)
                BinaryPrimitives.WriteUInt32BigEndian(raw.AsSpan(row + 1 + x * 4), rgba[y * width + x]);
        }
        using var packed = new MemoryStream();
        // The inner using closes the compressor before packed is read, since closing writes out
        // the end of the stream.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        // The checksum covers type and data but not the length. Crc carries the raw register
        // between calls, so the inversions are applied only here, at start and end.
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        file.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
