using System.Runtime.CompilerServices;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Items of one broad-phase group (colliders, or their slots in the world's list) with a copy of
/// their boxes in a parallel array, so overlap tests stream through boxes without touching the
/// collider objects. Arrays only grow.
/// </summary>
internal sealed class ItemList<T>
{
    T[] _items = new T[64];
    Bounds[] _bounds = new Bounds[64];

    public int Count { get; private set; }
    public T[] Items => _items;
    public Bounds[] Bounds => _bounds;

    public void Clear()
    {
        // Dropping the references lets destroyed colliders go.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(T item, in Bounds bounds)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _bounds, Count * 2);
        }
        _items[Count] = item;
        _bounds[Count] = bounds;
        Count++;
    }
}
