/*
 * Checks the vector helpers: random points between two radii, length and distance comparisons, and
 * component masks. The random points come from a seeded EngineRandom, so they can be checked
 * against their bounds and for repeatability.
 */
using System.Numerics;
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

public class VelVectorExtensionsTests
{
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(0f, 0.5f)]
    public void Random_points_lie_between_the_radii(float min, float max)
    {
        var random = new EngineRandom(7);
        for (var i = 0; i < 2000; i++)
        {
            var circle = random.GetPointBetweenCircle(min, max).Length();
            var sphere = random.GetPointBetweenSphere(min, max).Length();
            // The margin allows for float rounding; with both radii at 2 the range has no width,
            // and a length a hair off 2 would fail without it.
            Assert.InRange(circle, min - 1e-4f, max + 1e-4f);
            Assert.InRange(sphere, min - 1e-4f, max + 1e-4f);
        }
    }

    [Fact]
    public void Random_points_repeat_for_the_same_seed()
    {
        Assert.Equal(new EngineRandom(3).GetPointBetweenSphere(1, 2), new EngineRandom(3).GetPointBetweenSphere(1, 2));
        Assert.NotEqual(new EngineRandom(3).GetPointBetweenSphere(1, 2), new EngineRandom(4).GetPointBetweenSphere(1, 2));
    }

    /// <summary>
    /// The sign is that of the limit against the vector, the reverse of the usual CompareTo order:
    /// (3, 4) has length 5, so a limit of 4.9 gives -1 and 5.1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, 0)]
    [InlineData(3f, 4f, 4.9f, -1)]
    [InlineData(3f, 4f, 5.1f, 1)]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(-3f, -4f, 5f, 0)]
    public void CompareMagnitude_says_longer_minus_one_shorter_one(float x, float y, float magnitude, int expected)
    {
        Assert.Equal(expected, new Vector2(x, y).CompareMagnitude(magnitude));
        Assert.Equal(expected, new Vector3(x, 0, y).CompareMagnitude(magnitude));
        // Both points are shifted by one, so a comparison that measured from the origin would give
        // a wrong length.
        Assert.Equal(expected, new Vector3(1, 1, 1).CompareDistance(new Vector3(1 + x, 1 + y, 1), magnitude));
        Assert.Equal(expected, new Vector2(1, 1).CompareDistance(new Vector2(1 + x, 1 + y), magnitude));
    }

    [Fact]
    public void Component_masks_keep_only_what_they_name()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new[] { new Vector3(0, 2, 3), new Vector3(1, 0, 3), new Vector3(1, 2, 0) }, new[] { v.NoX(), v.NoY(), v.NoZ() });
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 0, 3) }, new[] { v.Right(), v.Up(), v.Forward() });
    }
}
