namespace Keykeepers.Platform.Physics;

/// <summary>
/// Finds the collider pairs whose boxes overlap, each once, through two hash grids: one of the
/// static colliders, rebuilt only when they change, and one of the colliders on bodies, rebuilt
/// every step, where each body sits once and is tested against its own and the neighbouring cells. A collider that would span too many cells (a floor, a huge trigger, a body falling
/// fast) is kept in a short list and tested against the others apart; such colliders are few, so
/// the cost stays near linear in the number of bodies.
/// Boxes are copied into arrays beside the grids, and the bodies' boxes once more in cell order,
/// so the pair tests walk contiguous memory instead of visiting one collider object per test, and
/// pairs name colliders by their slots in the world's list.
/// </summary>
internal sealed class Broadphase
{
    const long MaxCellsPerItem = 64;
    // Up to 2 MB of direct index over empty static cells.
    const long StaticSpareCells = 1 << 18;
    // A body box more than this many times the mean width is tested apart rather than widening every cell.
    const float WideBodyFactor = 4f;
    static readonly CellCoord[] HalfNeighbours = MakeHalfNeighbours();
    readonly CellCoord[] _neighbours = new CellCoord[HalfNeighbours.Length];

    readonly SpatialHashGrid _bodyGrid;
    readonly SpatialHashGrid _staticGrid;
    // Cells of the world's cell size: what decides which statics are kept apart as big and the
    // order a body meets the statics it overlaps in. The static grid itself has wider cells, so
    // a body looks up a few cells instead of a dozen.
    readonly SpatialHashGrid _orderGrid;
    const float StaticCellFactor = 4f;
    int[] _staticFound = new int[16];
    readonly ItemList<int> _bodyItems = new();
    readonly ItemList<int> _bigBodies = new();
    readonly ItemList<int> _staticItems = new();
    readonly ItemList<int> _bigStatics = new();
    readonly CandidateSet _candidates = new();
    // By collider slot: its item in the static grid, or -1 (not a static, or one kept apart as big).
    int[] _staticItemOf = new int[64];

    // The body items again, cell after cell in the grid's own order (its entries' order within a
    // cell), and where each cell's run begins: the same pairs in the same order, from runs of memory.
    Bounds[] _cellBounds = new Bounds[64];
    int[] _cellSlots = new int[64];
    int[] _cellStarts = new int[65];
    ColliderPair[] _pairs = new ColliderPair[256];
    int _pairCount;

    readonly float _cellSize;
    float _bodyCell;

    public Broadphase(float cellSize)
    {
        _cellSize = cellSize;
        _bodyGrid = new SpatialHashGrid(cellSize);
        _staticGrid = new SpatialHashGrid(cellSize * StaticCellFactor);
        _orderGrid = new SpatialHashGrid(cellSize);
    }

    /// <summary>The pairs of the last <see cref="Run"/>, in the order found.</summary>
    public ReadOnlySpan<ColliderPair> Pairs => new(_pairs, 0, _pairCount);

    public void RebuildStatics(List<Collider> statics)
    {
        _staticGrid.Clear();
        _staticItems.Clear();
        _bigStatics.Clear();
        PrepareStatics(statics);
        var slots = 0;
        for (var i = 0; i < statics.Count; i++) slots = Math.Max(slots, statics[i].ListIndex + 1);
        if (_staticItemOf.Length < slots) _staticItemOf = new int[Math.Max(slots, _staticItemOf.Length * 2)];
        Array.Fill(_staticItemOf, -1);
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (Place(c, c.BroadBounds)) _staticItemOf[c.ListIndex] = _staticItems.Count - 1;
        }
    }

    /// <summary>
    /// Refiles one static whose box moved, keeping every cell's items in the order a rebuild gives,
    /// so pairs come out as after a rebuild. False when it cannot be done so (the static was or
    /// would be kept apart as big, or its new cells lie outside the grid's prepared range): then
    /// the statics must be rebuilt.
    /// </summary>
    public bool MoveStatic(int slot, in Bounds bounds)
    {
        var item = slot < _staticItemOf.Length ? _staticItemOf[slot] : -1;
        if (item < 0) return false;
        ref var filed = ref _staticItems.Bounds[item];
        // Most moves stay within the same cells: only the box the pair tests read changes.
        _staticGrid.Range(filed, out var oldMin, out var oldMax);
        _staticGrid.Range(bounds, out var newMin, out var newMax);
        if (oldMin == newMin && oldMax == newMax)
        {
            filed = bounds;
            return true;
        }
        if (IsBigStatic(bounds) || !_staticGrid.CanInsert(bounds)) return false;
        _staticGrid.Remove(item, _staticItems.Bounds[item]);
        _staticGrid.InsertOrdered(item, bounds);
        _staticItems.Bounds[item] = bounds;
        return true;
    }

    /// <summary>Finds this step's pairs into <see cref="Pairs"/>.</summary>
    public void Run(ItemList<int> bodyColliders)
    {
        var list = new PairList(this);
        Run(bodyColliders, ref list);
    }

    /// <summary>Hands this step's pairs to <paramref name="sink"/> as they are found, in the order <see cref="Pairs"/> would hold them.</summary>
    public void Run<TSink>(ItemList<int> bodyColliders, ref TSink sink) where TSink : struct, IPairSink
    {
        _pairCount = 0;
        FillBodyGrid(bodyColliders);
        SortByCell();
        // Sized with the scene, not when the first fast body needs it many steps later.
        _candidates.Reserve(Math.Max(_bodyItems.Count, _staticItems.Count));
        BodiesAgainstBodies(ref sink);
        for (var i = 0; i < _bodyItems.Count; i++) BodyAgainstStatics(i, ref sink);
        for (var i = 0; i < _bigBodies.Count; i++) BigBodyAgainstAll(i, ref sink);
    }

    /// <summary>Takes the pairs a run finds, one at a time.</summary>
    public interface IPairSink
    {
        void Add(int a, int b);
    }

    readonly struct PairList(Broadphase owner) : IPairSink
    {
        public void Add(int a, int b) => owner.AddPair(a, b);
    }

    void FillBodyGrid(ItemList<int> bodyColliders)
    {
        _bodyGrid.Clear();
        var cell = BodyCellSize(bodyColliders);
        _bodyCell = cell;
        _bodyGrid.Resize(cell);
        _bodyItems.Clear();
        _bigBodies.Clear();
        var bounds = bodyColliders.Bounds;
        var count = bodyColliders.Count;
        var found = false;
        CellCoord min = default, max = default;
        long entries = 0;
        for (var i = 0; i < count; i++)
        {
            if (Extent(bounds[i]) > cell) continue;
            var at = _bodyGrid.Coord(bounds[i].Min);
            entries++;
            if (!found) { min = max = at; found = true; continue; }
            min = new CellCoord(Math.Min(min.X, at.X), Math.Min(min.Y, at.Y), Math.Min(min.Z, at.Z));
            max = new CellCoord(Math.Max(max.X, at.X), Math.Max(max.Y, at.Y), Math.Max(max.Z, at.Z));
        }
        if (found) _bodyGrid.Prepare(min, max, entries);
        for (var i = 0; i < count; i++)
        {
            var c = bodyColliders.Items[i];
            if (Extent(bounds[i]) > cell) { _bigBodies.Add(c, bounds[i]); continue; }
            _bodyGrid.InsertAtLowCorner(_bodyItems.Count, bounds[i]);
            _bodyItems.Add(c, bounds[i]);
        }
    }

    static float Extent(in Bounds bounds)
    {
        var size = bounds.Size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>
    /// Cells as wide as the widest body box, so each body is entered once, at its lowest corner,
    /// and overlapping bodies sit in the same or neighbouring cells: a crowd whose every unit carries
    /// a wide trigger volume would otherwise enter each unit in many cells and test the same pairs
    /// in each. A box far wider than the typical one (a fast body, a huge trigger) does not set the
    /// width: it is tested apart. The pairs found do not depend on it.
    /// </summary>
    float BodyCellSize(ItemList<int> bodies)
    {
        if (bodies.Count == 0) return _cellSize;
        var total = 0.0;
        for (var i = 0; i < bodies.Count; i++) total += Extent(bodies.Bounds[i]);
        var cap = MathF.Max((float)(total / bodies.Count) * WideBodyFactor, _cellSize);
        var widest = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var e = Extent(bodies.Bounds[i]);
            if (e <= cap && e > widest) widest = e;
        }
        // A little wider than the widest box: rounding must never put two overlapping boxes' corners two cells apart.
        return MathF.Max(widest * 1.001f + 1e-4f, _cellSize);
    }

    void PrepareStatics(List<Collider> statics)
    {
        var found = false;
        CellCoord min = default, max = default;
        long entries = 0;
        for (var i = 0; i < statics.Count; i++) Extend(statics[i].BroadBounds, ref found, ref min, ref max, ref entries);
        // Rebuilt only when statics change, and looked up by every body in every step.
        if (found) _staticGrid.Prepare(min, max, entries, StaticSpareCells);
    }

    /// <summary>Grows the cell range by the cells of one box that <see cref="Place"/> will put into the grid.</summary>
    void Extend(in Bounds bounds, ref bool found, ref CellCoord min, ref CellCoord max, ref long entries)
    {
        if (IsBigStatic(bounds)) return;
        _staticGrid.Range(bounds, out var lo, out var hi);
        entries += (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (!found)
        {
            min = lo;
            max = hi;
            found = true;
            return;
        }
        min = new CellCoord(Math.Min(min.X, lo.X), Math.Min(min.Y, lo.Y), Math.Min(min.Z, lo.Z));
        max = new CellCoord(Math.Max(max.X, hi.X), Math.Max(max.Y, hi.Y), Math.Max(max.Z, hi.Z));
    }

    /// <summary>Files the collider in the grid, or apart as big; true when in the grid.</summary>
    bool Place(Collider c, in Bounds bounds)
    {
        var slot = c.ListIndex;
        if (IsBigStatic(bounds)) { _bigStatics.Add(slot, bounds); return false; }
        _staticGrid.Insert(_staticItems.Count, bounds);
        _staticItems.Add(slot, bounds);
        return true;
    }

    /// <summary>A static spanning too many cells of the world's size (a floor) is tested apart.</summary>
    bool IsBigStatic(in Bounds bounds) => _orderGrid.CellSpan(bounds) > MaxCellsPerItem;

    void SortByCell()
    {
        var grid = _bodyGrid;
        var count = _bodyItems.Count;
        if (_cellBounds.Length < count)
        {
            _cellBounds = new Bounds[Math.Max(count, _cellBounds.Length * 2)];
            _cellSlots = new int[_cellBounds.Length];
        }
        if (_cellStarts.Length < grid.CellCount + 1) _cellStarts = new int[Math.Max(grid.CellCount + 1, _cellStarts.Length * 2)];
        var bounds = _bodyItems.Bounds;
        var slots = _bodyItems.Items;
        var k = 0;
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            _cellStarts[cell] = k;
            for (var e = grid.CellHead(cell); e >= 0; e = grid.Next(e))
            {
                var item = grid.Item(e);
                _cellBounds[k] = bounds[item];
                _cellSlots[k] = slots[item];
                k++;
            }
        }
        _cellStarts[grid.CellCount] = k;
    }

    void BodiesAgainstBodies<TSink>(ref TSink sink) where TSink : struct, IPairSink
    {
        var bounds = _cellBounds;
        var slots = _cellSlots;
        var starts = _cellStarts;
        var grid = _bodyGrid;
        var neighbours = UsedNeighbours(grid);
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            int from = starts[cell], to = starts[cell + 1];
            for (var a = from; a < to; a++)
            {
                ref readonly var box = ref bounds[a];
                for (var b = a + 1; b < to; b++)
                    if (box.Intersects(bounds[b])) sink.Add(slots[a], slots[b]);
            }
            var at = grid.CellCoordOf(cell);
            for (var n = 0; n < neighbours.Length; n++)
            {
                var d = neighbours[n];
                var other = grid.FindCell(at.X + d.X, at.Y + d.Y, at.Z + d.Z);
                if (other < 0) continue;
                int otherFrom = starts[other], otherTo = starts[other + 1];
                for (var a = from; a < to; a++)
                {
                    ref readonly var box = ref bounds[a];
                    for (var b = otherFrom; b < otherTo; b++)
                        if (box.Intersects(bounds[b])) sink.Add(slots[a], slots[b]);
                }
            }
        }
    }

    /// <summary>
    /// The half-neighbours that can hold anything: with every body in one layer of cells along an
    /// axis (a crowd on a floor), those a step along it are left out. The rest keep their order.
    /// </summary>
    ReadOnlySpan<CellCoord> UsedNeighbours(SpatialHashGrid grid)
    {
        CellCoord min = grid.UsedMin, max = grid.UsedMax;
        bool flatX = min.X == max.X, flatY = min.Y == max.Y, flatZ = min.Z == max.Z;
        var count = 0;
        foreach (var d in HalfNeighbours)
            if (!(flatX && d.X != 0) && !(flatY && d.Y != 0) && !(flatZ && d.Z != 0)) _neighbours[count++] = d;
        return _neighbours.AsSpan(0, count);
    }

    void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairCount * 2);
        _pairs[_pairCount++] = new ColliderPair(a, b);
    }

    /// <summary>The 13 of a cell's 26 neighbours that come after it, so each neighbouring pair of cells is visited once.</summary>
    static CellCoord[] MakeHalfNeighbours()
    {
        var list = new List<CellCoord>();
        for (var dz = -1; dz <= 1; dz++)
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
            if (dz > 0 || (dz == 0 && (dy > 0 || (dy == 0 && dx > 0)))) list.Add(new CellCoord(dx, dy, dz));
        return list.ToArray();
    }

    /// <summary>
    /// The body against the big statics in list order, then against those in the grid in the
    /// order of the cell of the world's size holding the low corner of their overlap (x, then y,
    /// then z), later statics first within one cell: the order a grid of that size walked cell by
    /// cell gives.
    /// </summary>
    void BodyAgainstStatics<TSink>(int index, ref TSink sink) where TSink : struct, IPairSink
    {
        ref readonly var box = ref _bodyItems.Bounds[index];
        var body = _bodyItems.Items[index];
        for (var i = 0; i < _bigStatics.Count; i++)
            if (box.Intersects(_bigStatics.Bounds[i])) sink.Add(body, _bigStatics.Items[i]);
        if (_staticItems.Count == 0 || !_staticGrid.UsedRange(box, out var min, out var max)) return;
        var bounds = _staticItems.Bounds;
        var found = 0;
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
        {
            for (var e = _staticGrid.Find(x, y, z); e >= 0; e = _staticGrid.Next(e))
            {
                var s = _staticGrid.Item(e);
                if (!box.Intersects(bounds[s]) || !_staticGrid.OwnsPair(SpatialHashGrid.Key(x, y, z), box, bounds[s])) continue;
                if (found == _staticFound.Length) Array.Resize(ref _staticFound, found * 2);
                _staticFound[found++] = s;
            }
        }
        if (found > 1) SortByOwnerCell(box, found);
        for (var i = 0; i < found; i++) sink.Add(body, _staticItems.Items[_staticFound[i]]);
    }

    /// <summary>Insertion sort of the first <paramref name="count"/> found statics: there are seldom more than a few.</summary>
    void SortByOwnerCell(in Bounds box, int count)
    {
        var bounds = _staticItems.Bounds;
        for (var i = 1; i < count; i++)
        {
            var item = _staticFound[i];
            var key = _orderGrid.Coord(System.Numerics.Vector3.Max(box.Min, bounds[item].Min));
            var j = i - 1;
            while (j >= 0 && Before(key, item, _orderGrid.Coord(System.Numerics.Vector3.Max(box.Min, bounds[_staticFound[j]].Min)), _staticFound[j]))
            {
                _staticFound[j + 1] = _staticFound[j];
                j--;
            }
            _staticFound[j + 1] = item;
        }
    }

    static bool Before(CellCoord a, int itemA, CellCoord b, int itemB)
    {
        if (a.X != b.X) return a.X < b.X;
        if (a.Y != b.Y) return a.Y < b.Y;
        if (a.Z != b.Z) return a.Z < b.Z;
        return itemA > itemB;
    }

    void BigBodyAgainstAll<TSink>(int index, ref TSink sink) where TSink : struct, IPairSink
    {
        var big = _bigBodies.Items[index];
        var box = _bigBodies.Bounds[index];
        for (var i = index + 1; i < _bigBodies.Count; i++) AddIfOverlapping(big, box, _bigBodies, i, ref sink);
        // Body items sit only in the cell of their low corner, up to one cell below the box.
        AgainstGridItems(big, box, new Bounds(box.Min - new System.Numerics.Vector3(_bodyCell), box.Max), _bodyGrid, _bodyItems, ref sink);
        AgainstGridItems(big, box, box, _staticGrid, _staticItems, ref sink);
        for (var i = 0; i < _bigStatics.Count; i++) AddIfOverlapping(big, box, _bigStatics, i, ref sink);
    }

    /// <summary>
    /// Tests a big body against the items of one grid in list order. A body that is big only
    /// because it moves fast still covers few cells compared with the number of items, so looking
    /// those cells up beats a pass over every item.
    /// </summary>
    void AgainstGridItems<TSink>(int big, in Bounds box, in Bounds cells, SpatialHashGrid grid, ItemList<int> items, ref TSink sink) where TSink : struct, IPairSink
    {
        if (items.Count == 0) return;
        if (grid.CellSpan(cells) >= items.Count)
        {
            for (var i = 0; i < items.Count; i++) AddIfOverlapping(big, box, items, i, ref sink);
            return;
        }
        _candidates.Begin(items.Count);
        grid.Range(cells, out var min, out var max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
            for (var e = grid.Find(x, y, z); e >= 0; e = grid.Next(e))
                _candidates.Add(grid.Item(e));
        // Ascending item order gives the same pairs in the same order as the full pass.
        var found = _candidates.Sorted();
        for (var i = 0; i < found.Length; i++) AddIfOverlapping(big, box, items, found[i], ref sink);
    }

    static void AddIfOverlapping<TSink>(int body, in Bounds box, ItemList<int> others, int index, ref TSink sink) where TSink : struct, IPairSink
    {
        if (box.Intersects(others.Bounds[index])) sink.Add(body, others.Items[index]);
    }
}
