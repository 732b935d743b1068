using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// The pair sort counts by the low id when ids are dense and falls back to a radix sort over the
/// bits they use: either way it must order like a plain stable sort, whatever the ids' size, with
/// one id in many pairs (a floor under a crowd), and keep each key's place, repeats in the order
/// they were reported (the first report of a pair is the one that counts).
/// </summary>
public class PairRadixSortTests
{
    [Theory]
    [InlineData(1, 0, 10, 0)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(3, 500, 40, 0)]
    [InlineData(4, 5000, 70_000, 0)]
    [InlineData(5, 3000, int.MaxValue, 0)]
    [InlineData(6, 4000, 3000, 0.3)]
    [InlineData(7, 2000, 100_000_000, 0.5)]
    [InlineData(8, 600, 50, 0.9)]
    public void Orders_like_a_plain_stable_sort_and_keeps_places(int seed, int count, int maxId, double shareOfOneId)
    {
        var random = new Random(seed);
        var sort = new PairRadixSort();
        var sortedKeys = Array.Empty<long>();
        var places = Array.Empty<int>();
        // Twice through the same sorter: its kept buffers must not leak one sort into the next.
        for (var round = 0; round < 2; round++)
        {
            var pairs = new long[count + 3];
            var common = random.Next(maxId);
            for (var i = 0; i < count; i++)
            {
                var a = random.NextDouble() < shareOfOneId ? common : random.Next(maxId);
                var b = random.Next(maxId);
                pairs[i] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            }
            // Repeats too.
            for (var i = 1; i < count / 20 + 2 && i < count; i++) pairs[count - i] = pairs[random.Next(count - i)];
            sort.Sort(pairs, count, ref sortedKeys, ref places);
            var expected = Enumerable.Range(0, count).OrderBy(i => pairs[i]).ToArray();
            Assert.Equal(expected.Select(i => pairs[i]), sortedKeys.Take(count));
            Assert.Equal(expected, places.Take(count));
        }
    }
}
