/*
 * Checks how a gradient blends its keys, that its key array is handed out as a copy, and how a
 * two-colour pair is mixed, each against values worked out by hand.
 */
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Tests.Effects;

public class GradientTests
{
    /// <summary>
    /// The blue key comes first though its time is later, so evaluation cannot lean on the order
    /// given. Alpha stays 1 up to 0.5 and then falls: at 0.75 red is down to 0.25 while alpha is
    /// halfway, 0.5.
    /// </summary>
    static readonly Gradient RedToBlueFading = new(
        [new(Color.Blue, 1f), new(Color.Red, 0f)],
        [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Colour_and_alpha_blend_between_their_own_keys(float t, float r, float g, float b, float a)
    {
        var c = RedToBlueFading.Evaluate(t);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void Keys_handed_out_are_copies()
    {
        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Red, 1f)], [new(1f, 0f)]);
        var keys = gradient.ColorKeys;
        keys[0] = new GradientColorKey(Color.Green, 0f);

        Assert.Equal(Color.Red, gradient.Evaluate(0f));
        // The edited array changes the gradient only once it is assigned back.
        gradient.ColorKeys = keys;
        Assert.Equal(Color.Green, gradient.Evaluate(0f));
    }

    [Fact]
    public void A_random_colour_pair_picks_along_the_pair_by_the_particles_number()
    {
        var pair = new MinMaxGradient(Color.Red, Color.Blue);
        // The second argument sets the place along the pair: 0 gives the first colour, 0.5 the
        // even mix.
        Assert.Equal(Color.Red, pair.Evaluate(0.3f, 0f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), pair.Evaluate(0.9f, 0.5f));
        Assert.Equal(Color.Blue, pair.Color);
    }
}
