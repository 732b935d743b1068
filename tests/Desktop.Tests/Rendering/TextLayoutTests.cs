/*
 * Pins how TextLayout.Words cuts text into pieces a line may break between: spaces stay with the
 * word before them, ideographs and kana stand alone, and 。 or a kana after ] joins what precedes
 * it.
 */
using Keykeepers.Desktop.Rendering;

namespace Keykeepers.Desktop.Tests;

public class TextLayoutTests
{
    [Theory]
    [InlineData("Accept all", new[] { "Accept ", "all" })]
    [InlineData("two  spaces", new[] { "two  ", "spaces" })]
    [InlineData("設定からいつでも", new[] { "設", "定", "か", "ら", "い", "つ", "で", "も" })]
    [InlineData("遊べます。同意", new[] { "遊", "べ", "ま", "す。", "同", "意" })]
    [InlineData("レベル 1", new[] { "レ", "ベ", "ル ", "1" })]
    [InlineData("[GAME]は無料", new[] { "[GAME]は", "無", "料" })]
    public void Lines_break_at_spaces_and_between_ideographs_but_never_before_closing_punctuation(string text, string[] words) =>
        Assert.Equal(words, TextLayout.Words(text));
}
