using Keykeepers.Game.Presentation;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;

public class NumberLabelsTests
{
    [Theory]
    [InlineData(75, 0, "0")]
    [InlineData(75, 7, "7")]
    [InlineData(75, 75, "75")]
    [InlineData(75, 76, "76")]
    [InlineData(75, -3, "-3")]
    [InlineData(0, 0, "0")]
    [InlineData(-5, 2, "2")]
    public void A_number_reads_as_its_invariant_text_inside_and_outside_the_range(int max, int n, string text)
    {
        var labels = new NumberLabels(max);
        Assert.Equal(text, labels.Of(n));
        // Inside the range the same text comes back every time: the counter makes none during play.
        if (n >= 0 && n <= labels.Max) Assert.Same(labels.Of(n), labels.Of(n));
    }
}
