/*
 * Checks how tagged text is split into styled runs and what happens to markup that does not parse.
 * Well-formed tags go straight to the parser, while malformed ones pass through a label to see its
 * plain text.
 */
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class RichTextTests
{
    [Fact]
    public void Nested_tags_split_the_text_into_styled_runs()
    {
        // The inner bold run keeps the surrounding red, and closing both tags returns to the plain
        // style.
        var runs = RichTextParser.Parse("Get <color=#FF0000>red <b>keys</b></color> <size=20>now</size>");
        Assert.Equal(new[]
        {
            new TextRun("Get "),
            new TextRun("red ", Color.Red),
            new TextRun("keys", Color.Red, Bold: true),
            new TextRun(" "),
            new TextRun("now", Size: 20),
        }, runs);
    }

    [Theory]
    [InlineData("a < b > c")]
    [InlineData("<color=nope>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<u>x</u>")]
    [InlineData("5 <3")]
    public void Text_that_is_not_a_known_tag_stays_as_written(string text)
    {
        var label = new UiFixture().Element("label", default, default).AddComponent<RichText>();
        label.Value = text;
        Assert.Equal(text, label.PlainText);
    }

    [Fact]
    public void A_stray_closing_tag_only_undoes_its_own_kind()
    {
        // No colour is open, so the closing tag vanishes and bold stays on, though the text still
        // splits into two runs there.
        var runs = RichTextParser.Parse("<b>bold</color>still bold</b>plain");
        Assert.Equal(new[] { new TextRun("bold", Bold: true), new TextRun("still bold", Bold: true), new TextRun("plain") }, runs);
    }
}
