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
    // Beside each entry: started and its callbacks on, so a loop skips the others without
    // visiting them (a disabled agent, a pooled copy parked inactive). Kept by the engine as the
    // flags change (<see cref="Refresh"/>), and rebuilt whenever entries come or go.
    bool[] _live = new bool[16];
    bool _hasRemovals;

    public int Count => _items.Count;
    public Behaviour this[int index] => _items[index];

    /// <summary>The sorted entries, for the per-frame loops; valid until the next <see cref="Apply"/>.</summary>
    public ReadOnlySpan<Behaviour> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Whether each entry of <see cref="Items"/> is started with its callbacks on; as current as the behaviours' own flags.</summary>
    public ReadOnlySpan<bool> Live => _live.AsSpan(0, _items.Count);

    /// <summary>Takes in a change of <paramref name="b"/>'s flags; one not in the list yet is read when it is put in.</summary>
    public void Refresh(Behaviour b)
    {
        var index = _items.BinarySearch(b, OrderComparer.Instance);
        if (index >= 0) _live[index] = IsLive(b);
    }

    public void Add(Behaviour b) => _pendingAdds.Add(b);

    public void MarkRemoved() => _hasRemovals = true;

    /// <summary>Applies held-back changes; removed entries are those no longer registered.</summary>
    public void Apply()
    {
        var changed = false;
        if (_hasRemovals)
        {
            changed = _items.RemoveAll(static b => !b.Registered) > 0;
            _hasRemovals = false;
        }
        if (_pendingAdds.Count > 0)
        {
            foreach (var b in _pendingAdds)
            {
                if (!b.Registered) continue;
                var index = _items.BinarySearch(b, OrderComparer.Instance);
                _items.Insert(index < 0 ? ~index : index, b);
            }
            _pendingAdds.Clear();
            changed = true;
        }
        if (!changed) return;
        if (_live.Length < _items.Count) _live = new bool[Math.Max(_items.Count, _live.Length * 2)];
        for (var i = 0; i < _items.Count; i++) _live[i] = IsLive(_items[i]);
    }

    static bool IsLive(Behaviour b) => b.Started && b.CallbacksEnabled;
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
