using Keykeepers.Desktop.Hosting;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Logging;
using ResourceStore = Keykeepers.Platform.Resources.Resources;

namespace Keykeepers.Desktop.Tests;

public class FontFilesTests
{
    // A Latin main face; a kana face with a space and no Latin at all, as Droid Sans Fallback is;
    // a Hangul face that also holds printable ASCII, as many CJK faces do.
    static readonly HashSet<int> Latin = [.. Enumerable.Range(32, 95), 'é'];
    static readonly HashSet<int> Kana = [' ', 'レ', 'ベ', 'ル', '日', '本'];
    static readonly HashSet<int> Hangul = [.. Enumerable.Range(32, 95), '한', '국'];
    static readonly IReadOnlyList<HashSet<int>> Faces = [Latin, Kana, Hangul];

    public static TheoryData<string, (int Start, int Length, int Face)[]> Splits => new()
    {
        { "Play", [(0, 4, 0)] },
        { "日本", [(0, 2, 1)] },
        // The first face drawing all of a label draws it whole, Latin and all.
        { "한국 1", [(0, 4, 2)] },
        // Nothing draws it all: each character goes to a face that has it, a space staying with the stretch it follows.
        { "レベル 1", [(0, 4, 1), (4, 1, 0)] },
        { "1 レベル", [(0, 2, 0), (2, 3, 1)] },
        { "Puzzle Harbour\n日本", [(0, 15, 0), (15, 2, 1)] },
        { "レベル 한국", [(0, 4, 1), (4, 2, 2)] },
        // A character no face holds is the main face's (its missing glyph), a surrogate pair kept whole.
        { "日😀", [(0, 1, 1), (1, 2, 0)] },
        { "Ω日", [(0, 1, 0), (1, 1, 1)] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_label_is_split_so_every_character_is_drawn_by_a_face_holding_it(string text, (int Start, int Length, int Face)[] expected)
    {
        var spans = SplitOf(Faces, text);
        Assert.Equal(expected, spans.Select(s => (s.Start, s.Length, s.Face)));
        AssertEveryCharacterHeld(Faces, text, spans);
    }

    public static TheoryData<string[], string?, string?> Starters => new()
    {
        // Each stretch goes to the face labels draw it with, with the space and the '?' every starter keeps.
        { ["Play", "Café"], " ?PlayCfé", null },
        { ["日本"], null, " 日本" },
        // Latin in a label of a face without Latin is the Latin face's to draw.
        { ["Play", "日本 1"], " ?Play1", " 日本" },
        // A text no face draws falls to the main face, drawn as missing glyphs there as with the whole face.
        { ["Ω"], " ?", null },
        { [], null, null },
    };

    [Theory]
    [MemberData(nameof(Starters))]
    public void A_starter_holds_the_characters_of_the_texts_its_face_draws(string[] texts, string? latin, string? kana)
    {
        var starters = FontFiles.StarterCodepoints(Faces, texts);
        Assert.Equal(Sorted(latin), starters[0]?.Order());
        Assert.Equal(Sorted(kana), starters[1]?.Order());
        // A label of the first frame must not need its whole face: its starters draw all of it.
        foreach (var text in texts)
        {
            foreach (var span in SplitOf(Faces, text))
                if (FontFace.Draws(Faces[span.Face], text.Substring(span.Start, span.Length)))
                    Assert.True(FontFace.Draws(starters[span.Face]!, text.Substring(span.Start, span.Length)), $"the starter cannot draw \"{text}\"");
        }
    }

    public static TheoryData<string, int[], string> Fallbacks => new()
    {
        // A face without Latin claims none; one with it claims the printable ASCII it has.
        { "20 30a0-30ff", ['レ'], " レ" },
        { "20-7e 3042", ['あ'], " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~あ" },
        { "30-39 ac00-d7a3", ['한'], "0123456789한" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_script_face_claims_only_the_ASCII_its_file_holds(string coverage, int[] missing, string expected) =>
        Assert.Equal(Sorted(expected), FontFiles.FallbackCodepoints(CharSet.Parse(coverage), missing).Order());

    [Fact]
    public void The_main_face_claims_only_base_characters_its_file_holds()
    {
        Assert.Contains('é', FontFiles.MainCodepoints(null));
        var asciiOnly = FontFiles.MainCodepoints(CharSet.Parse("21-7e"));
        Assert.Equal(Enumerable.Range(32, 95), asciiOnly.Order());
    }

    [Fact]
    public void Every_character_of_the_games_texts_is_drawn_by_a_face_whose_file_has_its_glyph()
    {
        var texts = GameTexts.ByLanguage(new ResourceStore(null, new Log { WriteToConsole = false }));
        var files = FontFiles.Prepare(texts);
        var faces = files.Faces.Select(f => f.Codepoints).ToList();
        var glyphs = files.Faces.Select(f => FontConfig.Coverage(f.File, f.Index)).ToList();
        // Without fontconfig a face's glyphs are not known here.
        if (faces.Count == 0 || glyphs.Any(g => g == null)) return;
        foreach (var (language, strings) in texts)
            foreach (var template in strings)
            {
                // Labels fill their numbers in, so the digits are drawn beside the script's own characters.
                var text = template.Replace("{0}", "1 234").Replace("{1}", "56789");
                foreach (var span in SplitOf(faces, text))
                    foreach (var rune in text.AsSpan(span.Start, span.Length).EnumerateRunes())
                        if (rune.Value > ' ' && files.Covers(rune.Value))
                            Assert.True(glyphs[span.Face]!.Contains(rune.Value),
                                $"{language}: U+{rune.Value:X4} of \"{text}\" falls to {files.Faces[span.Face].File}, which has no glyph for it");
            }
    }

    static FontSpan[] SplitOf(IReadOnlyList<HashSet<int>> faces, string text)
    {
        // A buffer of one, so splits into more stretches grow it.
        var spans = new FontSpan[1];
        var count = FontFace.Split(faces, text, ref spans);
        return spans[..count];
    }

    static void AssertEveryCharacterHeld(IReadOnlyList<HashSet<int>> faces, string text, FontSpan[] spans)
    {
        Assert.Equal(text.Length, spans.Sum(s => s.Length));
        foreach (var span in spans)
            foreach (var rune in text.AsSpan(span.Start, span.Length).EnumerateRunes())
                if (rune.Value > ' ' && faces.Any(f => f.Contains(rune.Value)))
                    Assert.True(faces[span.Face].Contains(rune.Value), $"U+{rune.Value:X4} of \"{text}\" falls to face {span.Face}, which lacks it");
    }

    static IEnumerable<int>? Sorted(string? characters) => characters?.EnumerateRunes().Select(r => r.Value).Order();
}
