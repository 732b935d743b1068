/*
 * Checks `FontAtlas.Layout` by its geometry instead of by fixed positions, so a different packing
 * order still passes. Each case passes glyph sizes in, receives the top-left places through an
 * array, and grows every glyph by its padding into a box. The boxes must then stay inside the
 * atlas and apart from each other.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;

namespace Keykeepers.Desktop.Tests;

public class FontAtlasTests
{
    const int Size = 96;
    const int Padding = 4;

    /// <summary>
    /// In the first case each padded glyph is 104 square. Their total area, 216,320, is below 512 ×
    /// 512, yet only four fit across 512, so twenty need five rows, 520 high.
    /// </summary>
    public static TheoryData<string, (int Width, int Height)[]> Glyphs => new()
    {
        // A few large glyphs (a first frame's CJK characters): a size guessed from their area alone is a row short.
        { "twenty full-width glyphs", Enumerable.Repeat((96, 96), 20).ToArray() },
        { "a face's worth of mixed glyphs", Enumerable.Range(0, 400).Select(i => (20 + i * 37 % 71, 40 + i * 13 % 57)).ToArray() },
        { "one glyph wider than the guess", [(300, 80)] },
        { "a glyph taller than the size", [(50, 60), (60, 118), (40, 70)] },
        { "empty glyphs among others", [(0, 0), (30, 96), (0, 0)] },
        { "no glyphs", [] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_glyph_lies_whole_in_the_atlas_with_its_padding_clear_of_the_others(string what, (int Width, int Height)[] glyphs)
    {
        var places = new (int X, int Y)[glyphs.Length];
        var (width, height) = FontAtlas.Layout(glyphs, Size, Padding, places);

        // Zero is not a power of two, so even an empty glyph list must yield a real atlas.
        Assert.True(BitOperations.IsPow2(width) && BitOperations.IsPow2(height) && height <= width, $"{what}: {width} x {height}");
        var boxes = new (int Left, int Top, int Right, int Bottom)[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = places[i];
            boxes[i] = (x - Padding, y - Padding, x + glyphs[i].Width + Padding, y + glyphs[i].Height + Padding);
            Assert.True(boxes[i].Left >= 0 && boxes[i].Top >= 0 && boxes[i].Right <= width && boxes[i].Bottom <= height,
                $"{what}: glyph {i} at ({x}, {y}) leaves the {width} x {height} atlas");
        }
        for (var i = 0; i < boxes.Length; i++)
        for (var j = i + 1; j < boxes.Length; j++)
        {
            var (a, b) = (boxes[i], boxes[j]);
            var overlap = a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
            // Boxes may touch, as the comparisons are strict. Zero-width glyphs may overlap
            // others, but were still bounds-checked above.
            Assert.False(overlap && glyphs[i].Width > 0 && glyphs[j].Width > 0, $"{what}: glyphs {i} and {j} overlap");
        }
    }
}
