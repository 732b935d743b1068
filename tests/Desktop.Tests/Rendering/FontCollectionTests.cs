/*
 * Builds small font collections in memory and checks that `FontCollection.ExtractFace` turns one
 * face into a font of its own, or throws `InvalidDataException` when the index or data is bad. The
 * table contents are arbitrary bytes, so only the directory structure matters here. A separate
 * theory checks how `CharSet.Parse` reads ranges.
 */
using System.Buffers.Binary;
using Keykeepers.Desktop.Rendering;

namespace Keykeepers.Desktop.Tests;

public class FontCollectionTests
{
    /// <summary>A collection of two faces, each a table directory over tables of its own bytes.</summary>
    static byte[] Collection(params byte[][][] faces)
    {
        // The header takes 12 bytes plus a 4-byte offset per face, so with two faces the first
        // directory starts at 20. All directories are reserved before any table is appended,
        // because their records need final table offsets.
        var file = new List<byte>(new byte[12 + faces.Length * 4]);
        var offsets = new List<int>();
        var bodies = new List<(int Directory, byte[][] Tables)>();
        foreach (var tables in faces)
        {
            offsets.Add(file.Count);
            bodies.Add((file.Count, tables));
            file.AddRange(new byte[12 + tables.Length * 16]);
        }
        var bytes = file.ToArray();
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Length);
        for (var i = 0; i < faces.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 4), (uint)offsets[i]);
        var data = new List<byte>(bytes);
        foreach (var (dir, tables) in bodies)
        {
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(data, dir), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(CollectionsMarshalSpan(data, dir + 4), (ushort)tables.Length);
            for (var t = 0; t < tables.Length; t++)
            {
                var record = dir + 12 + t * 16;
                System.Text.Encoding.ASCII.GetBytes("tab" + t).CopyTo(CollectionsMarshalSpan(data, record));
                // The offset is the list's current end, so it must be written before the table is
                // appended.
                BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(data, record + 8), (uint)data.Count);
                BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(data, record + 12), (uint)tables[t].Length);
                data.AddRange(tables[t]);
            }
        }
        return data.ToArray();
    }

    /// <summary>
    /// Take a fresh span for each write: appending to the list can move its storage and leave an
    /// older span pointing at the old array.
    /// </summary>
    static Span<byte> CollectionsMarshalSpan(List<byte> list, int at) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[at..];

    [Fact]
    public void A_face_of_a_collection_becomes_a_standalone_font_with_its_own_tables()
    {
        var ttc = Collection([[1, 2, 3], [4, 5, 6, 7, 8]], [[9, 9]]);
        var font = FontCollection.ExtractFace(ttc, 0);

        Assert.False(FontCollection.IsCollection(font));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)));
        byte[][] expected = [[1, 2, 3], [4, 5, 6, 7, 8]];
        for (var t = 0; t < 2; t++)
        {
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + t * 16 + 8));
            // The source tables are packed without gaps: the first starts at 92 and, being 3 bytes
            // long, puts the second at 95. Extraction therefore has to realign them, not just copy
            // offsets.
            Assert.Equal(0, offset % 4);
            Assert.Equal(expected[t], font.AsSpan(offset, expected[t].Length).ToArray());
        }
        // This face has one table, so its data follows the 12-byte header and one 16-byte record,
        // at 28.
        Assert.Equal([9, 9], FontCollection.ExtractFace(ttc, 1)[28..30]);
    }

    [Fact]
    public void A_damaged_collection_or_a_missing_face_is_refused()
    {
        var ttc = Collection([[1, 2, 3]]);
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc, 1));
        // The only directory spans bytes 16 to 43, so 20 bytes cut it off inside its header.
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(ttc[..20], 0));
        var lying = (byte[])ttc.Clone();
        // The directory starts at 16, its first record 12 bytes later, and the length field 12
        // bytes into that, so this claims a table far beyond the file's end.
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(16 + 12 + 12), 1_000_000);
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(lying, 0));
    }

    /// <summary>
    /// The cases probe inside the ranges, at the start of one and just past the end of another; the
    /// malformed last entry must not spoil the valid ones.
    /// </summary>
    [Theory]
    [InlineData(0x41, true)]
    [InlineData(0x7f, false)]
    [InlineData(0xa0, true)]
    [InlineData(0x3042, true)]
    [InlineData(0x4e00, false)]
    public void A_fontconfig_charset_reads_as_ranges(int codepoint, bool covered) =>
        Assert.Equal(covered, CharSet.Parse("20-7e a0-17f 3041-3096 zz-1").Contains(codepoint));
}
