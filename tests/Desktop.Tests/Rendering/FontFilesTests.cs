using Keykeepers.Desktop.Rendering;

namespace Keykeepers.Desktop.Tests;

public class FontFilesTests
{
    // A Latin main face and a CJK face that, as planned faces do, also holds printable ASCII.
    static readonly HashSet<int> Latin = [.. Enumerable.Range(32, 95), 'é'];
    static readonly HashSet<int> Cjk = [.. Enumerable.Range(32, 95), '日', '本', '語'];
    static readonly IReadOnlyList<HashSet<int>> Faces = [Latin, Cjk];

    public static TheoryData<string[], string?, string?> Starters => new()
    {
        // Each text goes to the first face that draws all of it, with the space and the '?' every starter keeps.
        { ["Play", "Café"], " ?PlayCfé", null },
        { ["日本"], null, " ?日本" },
        // ASCII inside a CJK label is that face's to draw: its starter draws the whole label.
        { ["Play", "日本 1"], " ?Play", " ?日本1" },
        // A text no face draws falls to the main face, drawn as missing glyphs there as with the whole face.
        { ["Ω"], " ?", null },
        { [], null, null },
    };

    [Theory]
    [MemberData(nameof(Starters))]
    public void A_starter_holds_the_characters_of_the_texts_its_face_draws(string[] texts, string? latin, string? cjk)
    {
        var starters = FontFiles.StarterCodepoints(Faces, texts);
        Assert.Equal(Sorted(latin), starters[0]?.Order());
        Assert.Equal(Sorted(cjk), starters[1]?.Order());
        // A label of the first frame must not need its whole face: its starter draws all of it.
        foreach (var text in texts)
        {
            var face = FontFace.First(Faces, text);
            if (FontFace.Draws(Faces[face], text)) Assert.True(FontFace.Draws(starters[face]!, text), $"the starter cannot draw \"{text}\"");
        }
    }

    static IEnumerable<int>? Sorted(string? characters) => characters?.EnumerateRunes().Select(r => r.Value).Order();
}
