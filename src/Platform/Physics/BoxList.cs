namespace Keykeepers.Platform.Physics;

/// <summary>
/// Boxes of one broad-phase group, each with its collider's slot in the world's collider list,
/// in two parallel arrays: overlap tests stream through boxes and name colliders by number, so
/// neither touches a collider object. Arrays only grow.
/// </summary>
internal sealed class BoxList
{
    int[] _slots = new int[64];
    Bounds[] _bounds = new Bounds[64];

    public int Count { get; private set; }
    public int[] Slots => _slots;
    public Bounds[] Bounds => _bounds;

    public void Clear() => Count = 0;

    public void Add(int slot, in Bounds bounds)
    {
        if (Count == _slots.Length)
        {
            Array.Resize(ref _slots, Count * 2);
            Array.Resize(ref _bounds, Count * 2);
        }
        _slots[Count] = slot;
        _bounds[Count] = bounds;
        Count++;
    }
}
