using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>The pair sort packs ids by the bits they use: it must order like a plain sort whatever the ids' size, and keep each key's place.</summary>
public class PairRadixSortTests
{
    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 500, 40)]
    [InlineData(4, 5000, 70_000)]
    [InlineData(5, 3000, int.MaxValue)]
    public void Orders_like_a_plain_sort_and_keeps_places(int seed, int count, int maxId)
    {
        var random = new Random(seed);
        var sort = new PairRadixSort();
        var sortedKeys = Array.Empty<long>();
        var places = Array.Empty<int>();
        // Twice through the same sorter: its kept buffers must not leak one sort into the next.
        for (var round = 0; round < 2; round++)
        {
            var pairs = new long[count + 3];
            for (var i = 0; i < count; i++)
            {
                var a = random.Next(maxId);
                var b = random.Next(maxId);
                pairs[i] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            }
            // Repeats too.
            if (count > 2) pairs[count - 1] = pairs[0];
            sort.Sort(pairs, count, ref sortedKeys, ref places);
            var expected = pairs.Take(count).Order().ToArray();
            Assert.Equal(expected, sortedKeys.Take(count));
            for (var i = 0; i < count; i++) Assert.Equal(pairs[places[i]], sortedKeys[i]);
            Assert.Equal(count, places.Take(count).Distinct().Count());
        }
    }
}
