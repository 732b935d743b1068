using System.Numerics;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// Matching one step's trigger pairs against the previous step's must give exactly the events of
/// a plain set comparison, in its order: enters at each new pair's first report in found order,
/// then exits in the previous step's order, none for a pair whose collider is no longer live.
/// Steps keep most pairs, drop and add some, repeat a few, and give one collider many partners
/// (a floor under a crowd) whether its id is the lower or the higher of its pairs.
/// </summary>
public class TriggerMatchTests
{
    [Theory]
    [InlineData(1, 2, 1, 0.0)]
    [InlineData(2, 40, 30, 0.0)]
    [InlineData(3, 300, 900, 0.05)]
    [InlineData(4, 200, 2500, 0.4)]
    [InlineData(5, 1000, 6000, 0.1)]
    public void Events_equal_a_set_comparison_in_order(int seed, int colliders, int pairs, double shareOfOneCollider)
    {
        using var scene = new PhysicsScene();
        var random = new Random(seed);
        var byId = new List<Collider?>();
        for (var i = 0; i < colliders; i++) byId.Add(scene.Sphere("c" + i, Vector3.Zero));
        var matcher = new TriggerPairs(byId);
        var common = random.Next(colliders);
        var previous = new List<long>();
        for (var step = 0; step < 12; step++)
        {
            // A few colliders go quiet: their pairs end without an exit.
            if (step == 6) for (var i = 0; i < colliders / 10; i++) byId[random.Next(colliders)]!.Enabled = false;
            var current = new List<long>();
            foreach (var key in previous)
                if (random.Next(5) > 0) current.Add(key);
            while (current.Count < pairs)
            {
                var a = random.NextDouble() < shareOfOneCollider ? common : random.Next(colliders);
                var b = random.Next(colliders);
                if (a != b) current.Add(Key(a, b));
            }
            Shuffle(current, random);
            for (var i = 0; i < current.Count / 50; i++) current.Add(current[random.Next(current.Count)]);

            matcher.BeginStep();
            foreach (var key in current) matcher.Add((int)(key & int.MaxValue), (int)(key >> 32));
            matcher.Collect();
            Assert.Equal(Expected(previous, current, byId), matcher.Events);
            previous = current;
        }
    }

    static List<(long, bool)> Expected(List<long> previous, List<long> current, List<Collider?> byId)
    {
        var events = new List<(long, bool)>();
        var before = previous.ToHashSet();
        var now = current.ToHashSet();
        var seen = new HashSet<long>();
        foreach (var key in current)
            if (seen.Add(key) && !before.Contains(key)) events.Add((key, true));
        foreach (var key in previous)
            if (!now.Contains(key) && byId[(int)(key >> 32)]!.IsLive && byId[(int)(key & int.MaxValue)]!.IsLive) events.Add((key, false));
        return events;
    }

    static long Key(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    static void Shuffle(List<long> list, Random random)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
