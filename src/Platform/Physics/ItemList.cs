namespace Keykeepers.Platform.Physics;

/// <summary>
/// Colliders of one broad-phase group with a copy of their boxes in a parallel array, so overlap
/// tests stream through boxes without touching the collider objects. Arrays only grow.
/// </summary>
internal sealed class ItemList
{
    Collider[] _colliders = new Collider[64];
    Bounds[] _bounds = new Bounds[64];

    public int Count { get; private set; }
    public Collider[] Colliders => _colliders;
    public Bounds[] Bounds => _bounds;

    public void Clear()
    {
        // Dropping the references lets destroyed colliders go.
        Array.Clear(_colliders, 0, Count);
        Count = 0;
    }

    public void Add(Collider c, in Bounds bounds)
    {
        if (Count == _colliders.Length)
        {
            Array.Resize(ref _colliders, Count * 2);
            Array.Resize(ref _bounds, Count * 2);
        }
        _colliders[Count] = c;
        _bounds[Count] = bounds;
        Count++;
    }
}
