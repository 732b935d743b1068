namespace Keykeepers.Platform.Physics;

/// <summary>
/// Finds the collider pairs whose boxes overlap, each once, through two hash grids: one of the
/// static colliders, rebuilt only when they change, and one of the colliders on bodies, rebuilt
/// every step. A collider that would span too many cells (a floor, a huge trigger) is kept in a
/// short list and tested against every body collider instead; such colliders are few, so the cost
/// stays near linear in the number of bodies.
/// </summary>
internal sealed class Broadphase
{
    const long MaxCellsPerItem = 64;

    readonly SpatialHashGrid _bodyGrid;
    readonly SpatialHashGrid _staticGrid;
    readonly List<Collider> _bodyItems = new();
    readonly List<Collider> _bigBodies = new();
    readonly List<Collider> _staticItems = new();
    readonly List<Collider> _bigStatics = new();

    public Broadphase(float cellSize)
    {
        _bodyGrid = new SpatialHashGrid(cellSize);
        _staticGrid = new SpatialHashGrid(cellSize);
    }

    public List<ColliderPair> Pairs { get; } = new();

    public void RebuildStatics(List<Collider> statics)
    {
        _staticGrid.Clear();
        _staticItems.Clear();
        _bigStatics.Clear();
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (_staticGrid.CellSpan(c.BroadBounds) > MaxCellsPerItem) { _bigStatics.Add(c); continue; }
            _staticGrid.Insert(_staticItems.Count, c.BroadBounds);
            _staticItems.Add(c);
        }
    }

    public void Run(List<Collider> bodyColliders)
    {
        Pairs.Clear();
        FillBodyGrid(bodyColliders);
        BodiesAgainstBodies();
        for (var i = 0; i < _bodyItems.Count; i++) BodyAgainstStatics(_bodyItems[i]);
        for (var i = 0; i < _bigBodies.Count; i++) BigBodyAgainstAll(i);
    }

    void FillBodyGrid(List<Collider> bodyColliders)
    {
        _bodyGrid.Clear();
        _bodyItems.Clear();
        _bigBodies.Clear();
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            if (_bodyGrid.CellSpan(c.BroadBounds) > MaxCellsPerItem) { _bigBodies.Add(c); continue; }
            _bodyGrid.Insert(_bodyItems.Count, c.BroadBounds);
            _bodyItems.Add(c);
        }
    }

    void BodiesAgainstBodies()
    {
        for (var cell = 0; cell < _bodyGrid.CellCount; cell++)
        {
            var key = _bodyGrid.CellKey(cell);
            for (var e1 = _bodyGrid.CellHead(cell); e1 >= 0; e1 = _bodyGrid.Next(e1))
            {
                var a = _bodyItems[_bodyGrid.Item(e1)];
                for (var e2 = _bodyGrid.Next(e1); e2 >= 0; e2 = _bodyGrid.Next(e2))
                {
                    var b = _bodyItems[_bodyGrid.Item(e2)];
                    if (a.BroadBounds.Intersects(b.BroadBounds) && _bodyGrid.OwnsPair(key, a.BroadBounds, b.BroadBounds))
                        Pairs.Add(new ColliderPair(a, b));
                }
            }
        }
    }

    void BodyAgainstStatics(Collider body)
    {
        for (var i = 0; i < _bigStatics.Count; i++)
            if (body.BroadBounds.Intersects(_bigStatics[i].BroadBounds)) Pairs.Add(new ColliderPair(body, _bigStatics[i]));
        if (_staticItems.Count == 0) return;
        _staticGrid.Range(body.BroadBounds, out var min, out var max);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
        {
            var key = SpatialHashGrid.Key(x, y, z);
            for (var e = _staticGrid.Find(key); e >= 0; e = _staticGrid.Next(e))
            {
                var s = _staticItems[_staticGrid.Item(e)];
                if (body.BroadBounds.Intersects(s.BroadBounds) && _staticGrid.OwnsPair(key, body.BroadBounds, s.BroadBounds))
                    Pairs.Add(new ColliderPair(body, s));
            }
        }
    }

    void BigBodyAgainstAll(int index)
    {
        var big = _bigBodies[index];
        for (var i = index + 1; i < _bigBodies.Count; i++) AddIfOverlapping(big, _bigBodies[i]);
        for (var i = 0; i < _bodyItems.Count; i++) AddIfOverlapping(big, _bodyItems[i]);
        for (var i = 0; i < _staticItems.Count; i++) AddIfOverlapping(big, _staticItems[i]);
        for (var i = 0; i < _bigStatics.Count; i++) AddIfOverlapping(big, _bigStatics[i]);
    }

    void AddIfOverlapping(Collider body, Collider other)
    {
        if (body.BroadBounds.Intersects(other.BroadBounds)) Pairs.Add(new ColliderPair(body, other));
    }
}
