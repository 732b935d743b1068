using System.Numerics;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// The trigger test between a sphere and a box takes a short way round the general capsule-box
/// search; it must give that search's separation to the bit, for spheres outside, touching and
/// inside boxes turned any way, radius zero included, or which pairs report would change.
/// </summary>
public class SphereBoxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Separation_equals_the_capsule_box_search(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 4000; i++)
        {
            var rotation = random.Next(3) == 0
                ? Quaternion.Identity
                : Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random) + 0.1f));
            var box = Shape.Box(new Vector3(Next(random), Next(random), Next(random)) * 3f, rotation,
                new Vector3(0.1f + Math.Abs(Next(random)), 0.1f + Math.Abs(Next(random)), 0.1f + Math.Abs(Next(random))) * 2f);
            // Some centres on a face or a corner, some deep inside.
            var center = random.Next(5) switch
            {
                0 => box.BoxClosest(box.Center + new Vector3(Next(random), Next(random), Next(random)) * 10f),
                1 => box.Center,
                _ => box.Center + new Vector3(Next(random), Next(random), Next(random)) * 4f,
            };
            var radius = random.Next(6) == 0 ? 0f : Math.Abs(Next(random)) * 2f;
            var sphere = Shape.Capsule(center, center, radius);
            Narrowphase.Separation(sphere, box, out _, out var expected, out _);
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(Narrowphase.SphereBox(center, radius, box)));
        }
    }

    static float Next(Random random) => (float)random.NextDouble() * 2f - 1f;
}
