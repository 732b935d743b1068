using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Tests;

/// <summary>
/// The scene's drawables lists keep the order items were added in, whether an item keeps its own
/// place (units' looks, renderers) or is found through the list's table, across removals, the
/// compaction that closes the holes, items added twice and items removed that are not there.
/// </summary>
public class AttachedListTests
{
    sealed class Plain(int id)
    {
        public override string ToString() => $"plain {id}";
    }

    sealed class Slotted(int id) : IAttachedSlot
    {
        public int AttachedSlot { get; set; } = -1;
        public override string ToString() => $"slotted {id}";
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Items_stay_in_the_order_added_through_removals_compaction_and_repeats(bool slotted)
    {
        var items = Enumerable.Range(0, 300).Select(i => slotted ? (object)new Slotted(i) : new Plain(i)).ToArray();
        var list = new AttachedList<object>();
        var expected = new List<object>();
        foreach (var item in items)
        {
            list.Add(item);
            expected.Add(item);
        }
        list.Add(items[5]);
        // Enough removals that the holes are closed up, more than once.
        for (var i = 0; i < 300; i += 3)
        {
            list.Remove(items[i]);
            list.Remove(items[i]);
            expected.Remove(items[i]);
        }
        for (var i = 0; i < 200; i += 2)
        {
            list.Remove(items[i]);
            expected.Remove(items[i]);
        }
        // Added again: at the end, once.
        list.Add(items[3]);
        list.Add(items[3]);
        expected.Add(items[3]);
        list.Remove(new Plain(-1));
        list.Remove(new Slotted(-1) { AttachedSlot = 0 });

        Assert.Equal(expected.Count, list.Live);
        var read = new List<object>();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } item) read.Add(item);
        Assert.Equal(expected, read);
        if (slotted)
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Slotted s) Assert.Equal(i, s.AttachedSlot);
    }

    [Fact]
    public void An_item_removed_from_a_list_it_is_not_in_leaves_the_other_list_alone()
    {
        var a = new AttachedList<Slotted>();
        var b = new AttachedList<Slotted>();
        var inA = new Slotted(1);
        var inB = new Slotted(2);
        a.Add(inA);
        b.Add(inB);
        // Both keep place 0: removing one from the other's list must not empty that slot.
        b.Remove(inA);
        Assert.Same(inB, b[0]);
        Assert.Equal(1, b.Live);
        a.Remove(inA);
        Assert.Equal(0, a.Live);
        Assert.Equal(-1, inA.AttachedSlot);
    }
}
