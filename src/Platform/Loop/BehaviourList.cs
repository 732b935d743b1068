using System.Runtime.InteropServices;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Loop;

/// <summary>
/// Behaviours kept sorted by (execution order, creation). Adds and removals made during a phase
/// are held back and applied between phases, so a phase iterates a stable list.
/// </summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour> _items = new();
    readonly List<Behaviour> _pendingAdds = new();
    bool _hasRemovals;

    public int Count => _items.Count;
    public Behaviour this[int index] => _items[index];

    /// <summary>The sorted entries, for the per-frame loops; valid until the next <see cref="Apply"/>.</summary>
    public ReadOnlySpan<Behaviour> Items => CollectionsMarshal.AsSpan(_items);

    public void Add(Behaviour b) => _pendingAdds.Add(b);

    public void MarkRemoved() => _hasRemovals = true;

    /// <summary>Applies held-back changes; removed entries are those no longer registered.</summary>
    public void Apply()
    {
        if (_hasRemovals)
        {
            _items.RemoveAll(static b => !b.Registered);
            _hasRemovals = false;
        }
        if (_pendingAdds.Count == 0) return;
        foreach (var b in _pendingAdds)
        {
            if (!b.Registered) continue;
            var index = _items.BinarySearch(b, OrderComparer.Instance);
            _items.Insert(index < 0 ? ~index : index, b);
        }
        _pendingAdds.Clear();
    }
}

internal sealed class OrderComparer : IComparer<Behaviour>
{
    public static readonly OrderComparer Instance = new();

    public int Compare(Behaviour? x, Behaviour? y)
    {
        var c = x!.Order.CompareTo(y!.Order);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}
