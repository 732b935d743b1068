namespace Keykeepers.Platform.Physics;

/// <summary>
/// A set of collider pairs (two ids packed in a long) in insertion order, by open addressing.
/// Ids of neighbours differ in a few low bits, which the default hash of a long folds onto a
/// handful of codes; the key is mixed by a multiplicative hash instead, so pairs spread over the
/// whole table. Clearing only bumps a stamp, and every array is kept, so a steady scene allocates
/// nothing.
/// </summary>
internal sealed class PairSet
{
    long[] _keys = new long[256];
    int[] _stamps = new int[256];
    int _stamp = 1;
    long[] _items = new long[128];

    public int Count { get; private set; }

    public long this[int index] => _items[index];

    public void Clear()
    {
        Count = 0;
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_stamps);
        _stamp = 1;
    }

    /// <summary>Adds <paramref name="key"/>; false when it was there already.</summary>
    public bool Add(long key)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        var mask = _keys.Length - 1;
        for (var slot = Slot(key, mask); ; slot = (slot + 1) & mask)
        {
            if (_stamps[slot] != _stamp)
            {
                _stamps[slot] = _stamp;
                _keys[slot] = key;
                if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
                _items[Count++] = key;
                return true;
            }
            if (_keys[slot] == key) return false;
        }
    }

    public bool Contains(long key)
    {
        var mask = _keys.Length - 1;
        for (var slot = Slot(key, mask); _stamps[slot] == _stamp; slot = (slot + 1) & mask)
            if (_keys[slot] == key) return true;
        return false;
    }

    static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    void Grow()
    {
        _keys = new long[_keys.Length * 2];
        _stamps = new int[_keys.Length];
        _stamp = 1;
        var mask = _keys.Length - 1;
        for (var i = 0; i < Count; i++)
        {
            var key = _items[i];
            var slot = Slot(key, mask);
            while (_stamps[slot] == _stamp) slot = (slot + 1) & mask;
            _stamps[slot] = _stamp;
            _keys[slot] = key;
        }
    }
}
