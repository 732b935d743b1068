/*
 * Pins the array helpers RandomSelf, Random, RemoveAt and RemoveDisable. RandomSelf shuffles the
 * array it is called on, while Random and RemoveAt must leave their source untouched. The shuffles
 * draw from an EngineRandom handed in by the caller: equal seeds repeat an order, and one shared
 * generator gives a new order at each call. An Engine is needed only for RemoveDisable, which
 * works on components.
 */
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

public class VelArrayExtensionsTests
{
    sealed class Part : Behaviour { }

    [Fact]
    public void A_shuffle_is_a_permutation_that_repeats_for_the_same_seed()
    {
        var a = Enumerable.Range(0, 50).ToArray();
        var b = Enumerable.Range(0, 50).ToArray();

        // Each array gets its own generator with seed 11; a shared one would have moved on before
        // the second shuffle.
        var shuffled = a.RandomSelf(new EngineRandom(11));
        b.RandomSelf(new EngineRandom(11));

        Assert.Same(a, shuffled);
        Assert.Equal(b, a);
        Assert.NotEqual(Enumerable.Range(0, 50), a);
        // Sorting must give back 0 to 49, which shows that no value was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), a.Order());
    }

    [Fact]
    public void Shuffles_drawn_back_to_back_differ()
    {
        // Two shuffles in the same instant must not come out alike, as they would from a clock seed.
        var random = new EngineRandom(5);
        var first = Enumerable.Range(0, 20).ToArray().RandomSelf(random);
        var second = Enumerable.Range(0, 20).ToArray().RandomSelf(random);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Every_position_is_reachable()
    {
        var random = new EngineRandom(1);
        var seenFirst = new HashSet<int>();
        // Starts from a fresh array each time, so every value has to reach slot 0 from its own
        // starting place. The fixed seed keeps the outcome the same on each run.
        for (var i = 0; i < 400; i++) seenFirst.Add(new[] { 0, 1, 2, 3 }.RandomSelf(random)[0]);
        Assert.Equal(4, seenFirst.Count);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 9 })]
    public void Arrays_shorter_than_two_come_back_unchanged(int[] array)
    {
        var copy = (int[])array.Clone();
        Assert.Equal(copy, array.RandomSelf(new EngineRandom(1)));
        Assert.Equal(copy, array.Random(new EngineRandom(1)));
    }

    [Fact]
    public void Random_leaves_the_original_alone()
    {
        var original = Enumerable.Range(0, 30).ToArray();
        var shuffled = original.Random(new EngineRandom(2));

        Assert.Equal(Enumerable.Range(0, 30), original);
        Assert.NotSame(original, shuffled);
        Assert.Equal(original, shuffled.Order());
    }

    /// <summary>
    /// Indexes 3 and -1 lie just outside a length of 3; they yield an equal array instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 1, new[] { 1, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 2, new[] { 1, 2 })]
    [InlineData(new[] { 1 }, 0, new int[0])]
    [InlineData(new[] { 1, 2, 3 }, 3, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, -1, new[] { 1, 2, 3 })]
    [InlineData(new int[0], 0, new int[0])]
    public void RemoveAt_copies_all_but_one_and_ignores_an_index_outside(int[] array, int index, int[] expected)
    {
        var before = (int[])array.Clone();
        Assert.Equal(expected, array.RemoveAt(index));
        Assert.Equal(before, array);
    }

    [Fact]
    public void RemoveDisable_keeps_the_enabled_in_order()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var parts = new Part[4];
        for (var i = 0; i < parts.Length; i++) parts[i] = engine.CreateObject("p" + i).AddComponent<Part>();
        parts[1].Enabled = false;
        parts[3].Enabled = false;

        Assert.Equal(new[] { parts[0], parts[2] }, parts.RemoveDisable());
        // Null entries are dropped like disabled ones: of null, parts[0] and the disabled
        // parts[1], only parts[0] is left.
        Assert.Equal(new[] { parts[0] }, new[] { null!, parts[0], parts[1] }.RemoveDisable());
    }
}
