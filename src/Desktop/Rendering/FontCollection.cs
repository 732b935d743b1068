/*
 * Recognises a collection by its tag and copies one face out of it in two passes over the table
 * directory. The first pass checks each table's range and adds up the padded sizes; the second
 * copies the tables and points their records at the new places.
 */
using System.Buffers.Binary;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Turns one face of a TrueType collection (.ttc, as most CJK fonts ship) into a standalone
/// font file: Raylib reads single fonts only. The tables are copied as they are, under a new
/// table directory whose offsets point into the new file.
/// </summary>
public static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data)) throw new InvalidDataException("not a font collection");
        var faces = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= faces || 12 + faces * 4 > data.Length) throw new InvalidDataException("no such face in the collection");
        // Face offsets follow the 12-byte header, four bytes each, so face 2's is at byte 20.
        var start = Offset(data, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + index * 4)), 12);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        // Only now is the table count known, so the whole directory is checked before its records
        // are read.
        Offset(data, (uint)start, 12 + tables * 16);
        var headerSize = 12 + tables * 16;
        var total = headerSize;
        for (var t = 0; t < tables; t++)
        {
            var record = start + 12 + t * 16;
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            // Clamping stops a huge length from turning negative in the cast; it still fails the
            // range check.
            Offset(data, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8)), (int)Math.Min(length, int.MaxValue));
            total += Pad((int)length);
        }
        var font = new byte[total];
        data.AsSpan(start, headerSize).CopyTo(font);
        var at = headerSize;
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + t * 16;
            // The copied record holds the source offset until it is overwritten below.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            data.AsSpan(offset, length).CopyTo(font.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 8), (uint)at);
            at += Pad(length);
        }
        return font;
    }

    static int Offset(byte[] data, uint offset, int length)
    {
        // Subtracting avoids the overflow that offset plus length could cause.
        if (offset > (uint)data.Length || length < 0 || length > data.Length - (int)offset) throw new InvalidDataException("a font table lies outside the file");
        return (int)offset;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 gives 8, 8 stays 8.
    /// </summary>
    static int Pad(int length) => (length + 3) & ~3;
}
