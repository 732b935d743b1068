/*
 * Pins down the text helpers with tables of input and expected output: times, ordinals, grouped
 * numbers, HTML colours and changes of letter case or spacing. The helpers are extension methods,
 * so a call on a null string passes null in as an argument, and the null rows require a usable
 * result instead of an exception. Only the number grouping test touches shared state, the current
 * culture, and it puts that back.
 */
using System.Globalization;
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

/// <summary>Number and text formatting helpers.</summary>
public class TextFormatTests
{
    /// <summary>
    /// Fractions are dropped, not rounded: 125.7 seconds is 2 minutes and 5 seconds, and 59.99
    /// stays at 00:59. Minutes do not roll over into hours, so 6000 gives 100:00. A value such as
    /// -0.5 shrinks to zero and shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-5f, "-00:05")]
    [InlineData(-65.5f, "-01:05")]
    [InlineData(-0.5f, "00:00")]
    public void ToStringTime_shows_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToStringTime());

    /// <summary>
    /// 11, 12 and 13 take th despite their last digit, and so do 111 to 113, so the last two digits
    /// decide. A negative number keeps its sign and takes the suffix of its absolute value.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(113, "113th")]
    [InlineData(-1, "-1st")]
    public void ToStringWithSuffix_gives_the_english_ordinal(int num, string expected) =>
        Assert.Equal(expected, num.ToStringWithSuffix());

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void ToDisplay_groups_thousands_with_commas_whatever_the_device_culture(string culture)
    {
        // German and French group digits with other separators, so a helper that followed the
        // current culture would fail. The finally block restores the culture even when an
        // assertion throws, so later tests on this thread are not affected.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("1,234,567", 1234567.ToDisplay());
            Assert.Equal("-1,000", (-1000).ToDisplay());
            Assert.Equal("12", 12.ToDisplay());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// In the eight-digit form the last pair is alpha, 0x80 here, and the case of the digits does
    /// not matter. Malformed, empty and null text give the same clear colour, so a caller cannot
    /// tell them apart.
    /// </summary>
    public static TheoryData<string?, Color> Colors => new()
    {
        { "#c94235", Color.FromBytes(0xc9, 0x42, 0x35) },
        { "#C9423580", Color.FromBytes(0xc9, 0x42, 0x35, 0x80) },
        { "#zzzzzz", Color.Clear },
        { "", Color.Clear },
        { null, Color.Clear },
    };

    [Theory]
    [MemberData(nameof(Colors))]
    public void ToColor_parses_html_colours_and_gives_transparent_black_otherwise(string? text, Color expected) =>
        Assert.Equal(expected, text.ToColor());

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("hello World", "Hello World")]
    public void ToCapitalize_uppercases_the_first_letter_only(string? s, string expected) =>
        Assert.Equal(expected, s.ToCapitalize());

    /// <summary>
    /// A space goes only between an ASCII lower-case letter and an upper-case one right after it.
    /// HTTPRequest has no such pair, and é is outside ASCII, so both come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("MediumImpact", "Medium Impact")]
    [InlineData("HTTPRequest", "HTTPRequest")]
    [InlineData("aB cD", "a B c D")]
    [InlineData("éA", "éA")]
    public void AddSpacesToSentence_splits_lower_then_upper_ascii(string s, string expected) =>
        Assert.Equal(expected, s.AddSpacesToSentence());

    /// <summary>
    /// The first letter is lowered and the first letter of each later word raised, while capitals
    /// inside a word survive, as in helloWorld. Leading, trailing and repeated spaces produce no
    /// empty words.
    /// </summary>
    [Theory]
    [InlineData("HelloWorld", "helloWorld")]
    [InlineData("hello world", "helloWorld")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("  hello   big world ", "helloBigWorld")]
    [InlineData("   ", "")]
    [InlineData("X", "x")]
    public void ToCamelCase_joins_capitalised_words(string? s, string expected) =>
        Assert.Equal(expected, s.ToCamelCase());

    /// <summary>
    /// Words are split at the inner capital and those after the first are lowered: MediumImpact
    /// becomes Medium impact, while a single word is unchanged.
    /// </summary>
    [Theory]
    [InlineData("MediumImpact", "Medium impact")]
    [InlineData("Selection", "Selection")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void EnumToString_reads_an_enum_name_as_a_sentence(string? s, string expected) =>
        Assert.Equal(expected, s.EnumToString());
}
