using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells, hashed so that only occupied cells cost memory. Items are entered
/// into every cell their bounds touch, or only into the cell of their lowest corner
/// (<see cref="InsertAtLowCorner"/>); every array is kept between rebuilds, so a steady scene
/// allocates nothing. A pair of items that share several cells is owned by exactly one of them: the
/// cell holding the lowest corner of their overlap (<see cref="OwnsPair"/>).
/// When the items' cells fill their bounding extent densely enough (<see cref="Prepare"/>), cells
/// are found by direct index into an array over that extent instead of by hash: neighbouring
/// cells then sit side by side in memory, so a pass over items in spatial order stays in cache
/// where hashed slots would scatter. Cell order and entry order are the same either way.
/// </summary>
internal sealed class SpatialHashGrid
{
    const int Bias = 1 << 20;
    const long Mask21 = (1L << 21) - 1;
    const long MaxDenseCells = 1L << 22;

    float _inverseCell;
    int[] _table = new int[256];
    int[] _tableStamp = new int[256];
    int _stamp = 1;
    long[] _cellKeys = new long[64];
    int[] _cellHeads = new int[64];
    int _cellCount;
    int[] _entryItem = new int[256];
    int[] _entryNext = new int[256];
    int _entryCount;
    // Entries given back by Remove, chained through _entryNext.
    int _freeEntry = -1;

    // Stamp in the high half, cell index in the low half, so one read answers both.
    long[] _dense = new long[64];
    int _denseStamp;
    bool _denseOn;
    // The range of cells holding anything, so a lookup over a box can skip what lies outside it.
    CellCoord _usedMin, _usedMax;
    int _denseMinX, _denseMinY, _denseMinZ, _denseNx, _denseNy, _denseNz;

    public SpatialHashGrid(float cellSize)
    {
        _inverseCell = 1f / cellSize;
        Clear();
    }

    public float CellSize => 1f / _inverseCell;

    /// <summary>Changes the cell size; only between <see cref="Clear"/> and the first insert.</summary>
    public void Resize(float cellSize) => _inverseCell = 1f / cellSize;

    public int CellCount => _cellCount;

    /// <summary>The range of cells holding anything since the last <see cref="Clear"/> (empty when min exceeds max).</summary>
    public CellCoord UsedMin => _usedMin;
    public CellCoord UsedMax => _usedMax;
    public int CellHead(int cell) => _cellHeads[cell];
    public long CellKey(int cell) => _cellKeys[cell];
    public int Next(int entry) => _entryNext[entry];
    public int Item(int entry) => _entryItem[entry];

    public void Clear()
    {
        _cellCount = 0;
        _entryCount = 0;
        _freeEntry = -1;
        _usedMin = new CellCoord(int.MaxValue, int.MaxValue, int.MaxValue);
        _usedMax = new CellCoord(int.MinValue, int.MinValue, int.MinValue);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_tableStamp);
            _stamp = 1;
        }
        _denseOn = false;
    }

    /// <summary>
    /// Called after <see cref="Clear"/> with the cell range and total cell count of the items about
    /// to be inserted; switches to direct indexing when the range is not much larger than that, or
    /// not larger than <paramref name="spareCells"/> (a grid built seldom and looked up often can
    /// afford empty cells).
    /// </summary>
    public void Prepare(CellCoord min, CellCoord max, long entries, long spareCells = 4096)
    {
        if (entries <= 0) return;
        long nx = max.X - min.X + 1, ny = max.Y - min.Y + 1, nz = max.Z - min.Z + 1;
        var cells = nx * ny * nz;
        if (cells > MaxDenseCells || cells > entries * 4 + spareCells) return;
        if (_dense.Length < cells) _dense = new long[Math.Max(cells, _dense.Length * 2L)];
        if (++_denseStamp == int.MaxValue)
        {
            Array.Clear(_dense);
            _denseStamp = 1;
        }
        _denseMinX = min.X; _denseMinY = min.Y; _denseMinZ = min.Z;
        _denseNx = (int)nx; _denseNy = (int)ny; _denseNz = (int)nz;
        _denseOn = true;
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
        NoteUsed(min, max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
            AddEntry(FindOrAddCell(x, y, z), item);
    }

    /// <summary>True when <paramref name="bounds"/> may be entered without a rebuild (inside the prepared range of a direct index).</summary>
    public bool CanInsert(in Bounds bounds)
    {
        if (!_denseOn) return true;
        Range(bounds, out var min, out var max);
        return DenseIndex(min.X, min.Y, min.Z) >= 0 && DenseIndex(max.X, max.Y, max.Z) >= 0;
    }

    /// <summary>Takes the item out of every cell of <paramref name="bounds"/> (the box it was entered with).</summary>
    public void Remove(int item, in Bounds bounds)
    {
        Range(bounds, out var min, out var max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
        {
            var cell = FindCell(x, y, z);
            if (cell < 0) continue;
            var previous = -1;
            for (var e = _cellHeads[cell]; e >= 0; previous = e, e = _entryNext[e])
            {
                if (_entryItem[e] != item) continue;
                if (previous < 0) _cellHeads[cell] = _entryNext[e];
                else _entryNext[previous] = _entryNext[e];
                _entryNext[e] = _freeEntry;
                _freeEntry = e;
                break;
            }
        }
    }

    /// <summary>
    /// Enters the item in every cell of <paramref name="bounds"/> at the place that keeps each
    /// cell's items in descending order, the order <see cref="Insert"/> leaves items entered in
    /// ascending order: a grid changed item by item then reads as one built afresh.
    /// </summary>
    public void InsertOrdered(int item, in Bounds bounds)
    {
        Range(bounds, out var min, out var max);
        NoteUsed(min, max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
        {
            var cell = FindOrAddCell(x, y, z);
            var previous = -1;
            var e = _cellHeads[cell];
            while (e >= 0 && _entryItem[e] > item)
            {
                previous = e;
                e = _entryNext[e];
            }
            var entry = NewEntry(item);
            _entryNext[entry] = e;
            if (previous < 0) _cellHeads[cell] = entry;
            else _entryNext[previous] = entry;
        }
    }

    /// <summary>
    /// Enters the item only in the cell of its lowest corner. With cells at least as wide as every
    /// such item, two overlapping items then sit in the same or neighbouring cells.
    /// </summary>
    public void InsertAtLowCorner(int item, in Bounds bounds)
    {
        var c = Coord(bounds.Min);
        NoteUsed(c, c);
        AddEntry(FindOrAddCell(c.X, c.Y, c.Z), item);
    }

    void NoteUsed(CellCoord min, CellCoord max)
    {
        _usedMin = new CellCoord(Math.Min(_usedMin.X, min.X), Math.Min(_usedMin.Y, min.Y), Math.Min(_usedMin.Z, min.Z));
        _usedMax = new CellCoord(Math.Max(_usedMax.X, max.X), Math.Max(_usedMax.Y, max.Y), Math.Max(_usedMax.Z, max.Z));
    }

    /// <summary>
    /// The cells of <paramref name="bounds"/> that lie within the range of used cells; false when
    /// none do. Visiting only these skips empty cells, so the items are met in the same order.
    /// </summary>
    public bool UsedRange(in Bounds bounds, out CellCoord min, out CellCoord max)
    {
        Range(bounds, out var lo, out var hi);
        min = new CellCoord(Math.Max(lo.X, _usedMin.X), Math.Max(lo.Y, _usedMin.Y), Math.Max(lo.Z, _usedMin.Z));
        max = new CellCoord(Math.Min(hi.X, _usedMax.X), Math.Min(hi.Y, _usedMax.Y), Math.Min(hi.Z, _usedMax.Z));
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }

    /// <summary>The coordinates of cell number <paramref name="cell"/>.</summary>
    public CellCoord CellCoordOf(int cell)
    {
        var key = _cellKeys[cell];
        return new CellCoord((int)(key & Mask21) - Bias, (int)((key >> 21) & Mask21) - Bias, (int)((key >> 42) & Mask21) - Bias);
    }

    /// <summary>Head entry of cell (x, y, z), or -1 when it holds nothing.</summary>
    public int Find(int x, int y, int z)
    {
        var cell = FindCell(x, y, z);
        return cell < 0 ? -1 : _cellHeads[cell];
    }

    /// <summary>Number of cell (x, y, z), or -1 when it holds nothing.</summary>
    public int FindCell(int x, int y, int z)
    {
        if (!_denseOn) return FindCell(Key(x, y, z));
        var index = DenseIndex(x, y, z);
        if (index < 0) return -1;
        var value = _dense[index];
        return (int)(value >> 32) == _denseStamp ? (int)value : -1;
    }

    /// <summary>Slot of the cell in the dense array, or -1 outside the prepared range.</summary>
    int DenseIndex(int x, int y, int z)
    {
        var dx = x - _denseMinX;
        var dy = y - _denseMinY;
        var dz = z - _denseMinZ;
        if ((uint)dx >= (uint)_denseNx || (uint)dy >= (uint)_denseNy || (uint)dz >= (uint)_denseNz) return -1;
        return (dz * _denseNy + dy) * _denseNx + dx;
    }

    int FindOrAddCell(int x, int y, int z)
    {
        if (!_denseOn) return FindOrAddCell(Key(x, y, z));
        var index = DenseIndex(x, y, z);
        if (index < 0) throw new InvalidOperationException("Grid item outside its prepared range.");
        var value = _dense[index];
        if ((int)(value >> 32) == _denseStamp) return (int)value;
        var added = AddCell(Key(x, y, z));
        _dense[index] = ((long)_denseStamp << 32) | (uint)added;
        return added;
    }

    int FindCell(long key)
    {
        var slot = Slot(key);
        while (_tableStamp[slot] == _stamp)
        {
            var cell = _table[slot];
            if (_cellKeys[cell] == key) return cell;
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
        var added = AddCell(key);
        _tableStamp[slot] = _stamp;
        _table[slot] = added;
        return added;
    }

    int AddCell(long key)
    {
        if (_cellCount == _cellKeys.Length)
        {
            Array.Resize(ref _cellKeys, _cellCount * 2);
            Array.Resize(ref _cellHeads, _cellCount * 2);
        }
        var added = _cellCount++;
        _cellKeys[added] = key;
        _cellHeads[added] = -1;
        return added;
    }

    void AddEntry(int cell, int item)
    {
        var entry = NewEntry(item);
        _entryNext[entry] = _cellHeads[cell];
        _cellHeads[cell] = entry;
    }

    int NewEntry(int item)
    {
        int entry;
        if (_freeEntry >= 0)
        {
            entry = _freeEntry;
            _freeEntry = _entryNext[entry];
        }
        else
        {
            if (_entryCount == _entryItem.Length)
            {
                Array.Resize(ref _entryItem, _entryCount * 2);
                Array.Resize(ref _entryNext, _entryCount * 2);
            }
            entry = _entryCount++;
        }
        _entryItem[entry] = item;
        return entry;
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
