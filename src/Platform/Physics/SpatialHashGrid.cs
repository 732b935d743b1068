using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells, hashed so that only occupied cells cost memory. Items are entered
/// into every cell their bounds touch; every array is kept between rebuilds, so a steady scene
/// allocates nothing. A pair of items that share several cells is owned by exactly one of them: the
/// cell holding the lowest corner of their overlap (<see cref="OwnsPair"/>).
/// </summary>
internal sealed class SpatialHashGrid
{
    const int Bias = 1 << 20;
    const long Mask21 = (1L << 21) - 1;

    readonly float _inverseCell;
    int[] _table = new int[256];
    int[] _tableStamp = new int[256];
    int _stamp = 1;
    long[] _cellKeys = new long[64];
    int[] _cellHeads = new int[64];
    int _cellCount;
    int[] _entryItem = new int[256];
    int[] _entryNext = new int[256];
    int _entryCount;

    public SpatialHashGrid(float cellSize) => _inverseCell = 1f / cellSize;

    public int CellCount => _cellCount;
    public int CellHead(int cell) => _cellHeads[cell];
    public long CellKey(int cell) => _cellKeys[cell];
    public int Next(int entry) => _entryNext[entry];
    public int Item(int entry) => _entryItem[entry];

    public void Clear()
    {
        _cellCount = 0;
        _entryCount = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_tableStamp);
            _stamp = 1;
        }
    }

    /// <summary>Number of cells <paramref name="bounds"/> touches.</summary>
    public long CellSpan(in Bounds bounds)
    {
        Range(bounds, out var min, out var max);
        return (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
    }

    public void Insert(int item, in Bounds bounds)
    {
        Range(bounds, out var min, out var max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
            AddEntry(FindOrAddCell(Key(x, y, z)), item);
    }

    /// <summary>Head entry of the cell, or -1 when it holds nothing.</summary>
    public int Find(long key)
    {
        var slot = Slot(key);
        while (_tableStamp[slot] == _stamp)
        {
            var cell = _table[slot];
            if (_cellKeys[cell] == key) return _cellHeads[cell];
            slot = (slot + 1) & (_table.Length - 1);
        }
        return -1;
    }

    public void Range(in Bounds bounds, out CellCoord min, out CellCoord max)
    {
        min = Coord(bounds.Min);
        max = Coord(bounds.Max);
    }

    public CellCoord Coord(Vector3 p) => new(Floor(p.X), Floor(p.Y), Floor(p.Z));

    public static long Key(int x, int y, int z) =>
        ((long)(x + Bias) & Mask21) | (((long)(y + Bias) & Mask21) << 21) | (((long)(z + Bias) & Mask21) << 42);

    /// <summary>True when the cell <paramref name="key"/> holds the lowest corner of the overlap of two boxes.</summary>
    public bool OwnsPair(long key, in Bounds a, in Bounds b) =>
        Key(Coord(Vector3.Max(a.Min, b.Min))) == key;

    long Key(CellCoord c) => Key(c.X, c.Y, c.Z);

    int Floor(float v)
    {
        var scaled = v * _inverseCell;
        if (scaled < -Bias + 1) return -Bias + 1;
        if (scaled > Bias - 2) return Bias - 2;
        return (int)MathF.Floor(scaled);
    }

    int Slot(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & (_table.Length - 1);
    }

    int FindOrAddCell(long key)
    {
        if (_cellCount * 2 >= _table.Length) GrowTable();
        var slot = Slot(key);
        while (_tableStamp[slot] == _stamp)
        {
            var cell = _table[slot];
            if (_cellKeys[cell] == key) return cell;
            slot = (slot + 1) & (_table.Length - 1);
        }
        if (_cellCount == _cellKeys.Length)
        {
            Array.Resize(ref _cellKeys, _cellCount * 2);
            Array.Resize(ref _cellHeads, _cellCount * 2);
        }
        var added = _cellCount++;
        _cellKeys[added] = key;
        _cellHeads[added] = -1;
        _tableStamp[slot] = _stamp;
        _table[slot] = added;
        return added;
    }

    void AddEntry(int cell, int item)
    {
        if (_entryCount == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        var entry = _entryCount++;
        _entryItem[entry] = item;
        _entryNext[entry] = _cellHeads[cell];
        _cellHeads[cell] = entry;
    }

    void GrowTable()
    {
        _table = new int[_table.Length * 2];
        _tableStamp = new int[_table.Length];
        _stamp = 1;
        for (var cell = 0; cell < _cellCount; cell++)
        {
            var slot = Slot(_cellKeys[cell]);
            while (_tableStamp[slot] == _stamp) slot = (slot + 1) & (_table.Length - 1);
            _tableStamp[slot] = _stamp;
            _table[slot] = cell;
        }
    }
}

/// <summary>Integer coordinates of a grid cell.</summary>
internal readonly record struct CellCoord(int X, int Y, int Z);
