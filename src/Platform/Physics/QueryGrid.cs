using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Every registered collider in a hash grid by its box where its transform is now, for ray casts
/// and overlap tests. Transforms move between steps (tweens, snapping, agents), so a collider
/// whose transform or shape changed is noted (<see cref="NoteMoved"/>) and entered again under a
/// new slot just before the next query; entries under an old slot are stale and skipped. When
/// stale entries outnumber live ones the grid is built afresh. Candidates are handed back in the
/// order of the world's collider list, so a query answers exactly as a pass over every collider
/// would, ties included.
/// </summary>
internal sealed class QueryGrid
{
    const long MaxCellsPerItem = 64;

    readonly List<Collider> _colliders;
    readonly SpatialHashGrid _grid;
    readonly ItemList<Collider> _slots = new();
    readonly List<int> _bigSlots = new();
    readonly List<Collider> _pending = new();
    readonly CandidateSet _seen = new();
    readonly List<Collider> _found = new();
    readonly Comparison<Collider> _byListIndex = static (a, b) => a.ListIndex.CompareTo(b.ListIndex);
    readonly float _cellSize;
    int _pendingStamp = 1;
    bool _rebuild = true;

    public QueryGrid(List<Collider> colliders, float cellSize)
    {
        _colliders = colliders;
        _cellSize = cellSize;
        _grid = new SpatialHashGrid(cellSize);
    }

    /// <summary>A collider whose box may have changed since it was entered.</summary>
    public void NoteMoved(Collider c)
    {
        if (c.QueryStamp == _pendingStamp) return;
        c.QueryStamp = _pendingStamp;
        _pending.Add(c);
    }

    public void NoteRemoved(Collider c) => c.QuerySlot = -1;

    /// <summary>Colliders whose boxes touch <paramref name="area"/>, in collider-list order; valid until the next call.</summary>
    public List<Collider> Touching(in Bounds area)
    {
        Refresh();
        Begin();
        _grid.Range(area, out var min, out var max);
        Gather(min, max);
        return Finish();
    }

    /// <summary>Colliders whose cells the segment from <paramref name="origin"/> along a unit direction crosses, in collider-list order.</summary>
    public List<Collider> AlongRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        Refresh();
        Begin();
        if (ClipToItems(origin, direction, maxDistance, out var from, out var to)) Walk(origin, direction, from, to);
        return Finish();
    }

    void Refresh()
    {
        if (_rebuild || _slots.Count > 2 * _colliders.Count + 64)
        {
            Rebuild();
            return;
        }
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].ListIndex >= 0) Enter(_pending[i]);
        ClearPending();
    }

    void Rebuild()
    {
        _grid.Clear();
        _slots.Clear();
        _bigSlots.Clear();
        _itemsFound = false;
        for (var i = 0; i < _colliders.Count; i++) Enter(_colliders[i]);
        ClearPending();
        _rebuild = false;
    }

    /// <summary>After colliders were added or removed: the next query builds the grid afresh.</summary>
    public void Invalidate() => _rebuild = true;

    void ClearPending()
    {
        _pending.Clear();
        if (++_pendingStamp == int.MaxValue) _pendingStamp = 1;
    }

    Vector3 _itemsMin, _itemsMax;
    bool _itemsFound;

    void Enter(Collider c)
    {
        var box = c.CurrentShape.Bounds;
        var slot = _slots.Count;
        c.QuerySlot = slot;
        _slots.Add(c, box);
        if (_grid.CellSpan(box) > MaxCellsPerItem)
        {
            _bigSlots.Add(slot);
            return;
        }
        _grid.Insert(slot, box);
        _itemsMin = _itemsFound ? Vector3.Min(_itemsMin, box.Min) : box.Min;
        _itemsMax = _itemsFound ? Vector3.Max(_itemsMax, box.Max) : box.Max;
        _itemsFound = true;
    }

    void Begin()
    {
        _found.Clear();
        _seen.Begin(_slots.Count);
        for (var i = 0; i < _bigSlots.Count; i++) Take(_bigSlots[i]);
    }

    void Gather(CellCoord min, CellCoord max)
    {
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
            for (var e = _grid.Find(x, y, z); e >= 0; e = _grid.Next(e))
                Take(_grid.Item(e));
    }

    void Take(int slot)
    {
        var c = _slots.Items[slot];
        if (c.QuerySlot != slot) return;
        var before = _seen.Count;
        _seen.Add(slot);
        if (_seen.Count > before) _found.Add(c);
    }

    List<Collider> Finish()
    {
        if (_found.Count > 1) _found.Sort(_byListIndex);
        return _found;
    }

    /// <summary>The part of the ray, as distances along it, inside the box around every gridded item.</summary>
    bool ClipToItems(Vector3 origin, Vector3 direction, float maxDistance, out float from, out float to)
    {
        from = 0f;
        to = maxDistance;
        if (!_itemsFound) return false;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            float lo = _itemsMin[axis] - _cellSize, hi = _itemsMax[axis] + _cellSize;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            from = MathF.Max(from, t1);
            to = MathF.Min(to, t2);
            if (from > to) return false;
        }
        return true;
    }

    /// <summary>Visits the cells the ray crosses between two distances, cell by cell (a 3D digital line).</summary>
    void Walk(Vector3 origin, Vector3 direction, float from, float to)
    {
        var start = origin + direction * from;
        var cell = _grid.Coord(start);
        int x = cell.X, y = cell.Y, z = cell.Z;
        var end = _grid.Coord(origin + direction * to);
        Step(direction.X, start.X, x, out var stepX, out var nextX, out var deltaX);
        Step(direction.Y, start.Y, y, out var stepY, out var nextY, out var deltaY);
        Step(direction.Z, start.Z, z, out var stepZ, out var nextZ, out var deltaZ);
        var length = to - from;
        // Bounded by the cells between the two ends, whatever rounding does at cell borders.
        var budget = Math.Abs(end.X - x) + Math.Abs(end.Y - y) + Math.Abs(end.Z - z) + 3;
        for (var i = 0; i < budget; i++)
        {
            // The cells around the visited one as well: a box entered by its corners may reach
            // a neighbour the line itself only grazes.
            Gather(new CellCoord(x - 1, y - 1, z - 1), new CellCoord(x + 1, y + 1, z + 1));
            if (nextX <= nextY && nextX <= nextZ)
            {
                if (nextX > length) break;
                x += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                if (nextY > length) break;
                y += stepY;
                nextY += deltaY;
            }
            else
            {
                if (nextZ > length) break;
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    void Step(float d, float p, int cell, out int step, out float next, out float delta)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            step = 0;
            next = float.PositiveInfinity;
            delta = float.PositiveInfinity;
            return;
        }
        step = d > 0 ? 1 : -1;
        var border = (d > 0 ? cell + 1 : cell) * _cellSize;
        next = (border - p) / d;
        delta = _cellSize / MathF.Abs(d);
    }
}
