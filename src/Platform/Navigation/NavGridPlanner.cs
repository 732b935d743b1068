using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// Plans a walk on the floor plane around static obstacles. A clear straight line is taken as is;
/// otherwise a coarse grid over the start, the goal and a margin is searched with A* (8 neighbours,
/// no cutting of blocked corners) and the cell path is pulled tight into a few corners. An
/// unreachable goal gives the path to the reachable cell nearest to it. Cells are tested for
/// obstacles only when the search reaches them. Buffers are kept between plans; there is no
/// baking, so a moved obstacle is seen by the next plan.
/// </summary>
internal sealed class NavGridPlanner
{
    const float Margin = 6f;

    // A goal boxed in by obstacles would have the search visit every reachable cell of the area
    // before settling for the nearest; past this many cells it settles for the nearest so far.
    const int MaxExpansions = 4096;

    /// <summary>Share of its radius by which a planned walk keeps an agent's centre off obstacles.</summary>
    public const float Clearance = 0.9f;
    const int MaxCells = 160 * 160;
    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    readonly NavObstacles _obstacles;
    readonly List<int> _cellPath = new();
    readonly NavHeap _open = new();
    float[] _cost = new float[1024];
    int[] _parent = new int[1024];
    int[] _stamp = new int[1024];
    bool[] _blocked = new bool[1024];
    int[] _tested = new int[1024];
    int _plan;
    int _search;
    float _originX, _originZ, _cell;
    int _columns, _rows;

    public NavGridPlanner(NavWorld world) => _obstacles = new NavObstacles(world);

    /// <summary>Fills <paramref name="corners"/> with the points to walk through, the last one the end.</summary>
    /// <param name="walker">The agent's own transform: colliders on it or below it are not in its way.</param>
    public bool Plan(Vector3 start, Vector3 goal, float radius, float height, List<Vector3> corners, Transform? walker = null)
    {
        corners.Clear();
        goal.Y = start.Y;
        var area = new Bounds(Vector3.Min(start, goal) - new Vector3(Margin, 0, Margin), Vector3.Max(start, goal) + new Vector3(Margin, height, Margin));
        _obstacles.Gather(area, start.Y, height, radius, walker);
        var spacing = MathF.Max(0.1f, radius * 0.5f);
        if (!_obstacles.SegmentBlocked(start, goal, radius, spacing))
        {
            corners.Add(goal);
            return true;
        }
        Layout(area, radius);
        _radius = radius;
        var from = NearestFree(CellOf(start));
        var to = NearestFree(CellOf(goal));
        if (from < 0 || to < 0) return false;
        var reached = Search(from, to);
        BuildCorners(start, reached == to && !Blocked(CellOf(goal)) ? goal : CellCenter(reached, start.Y), reached, radius, spacing, corners);
        return true;
    }

    void Layout(in Bounds area, float radius)
    {
        _cell = MathF.Max(0.25f, radius);
        var size = area.Size;
        while ((int)(size.X / _cell + 1) * (int)(size.Z / _cell + 1) > MaxCells) _cell *= 1.5f;
        _columns = (int)(size.X / _cell) + 1;
        _rows = (int)(size.Z / _cell) + 1;
        _originX = area.Min.X;
        _originZ = area.Min.Z;
        if (++_plan == int.MaxValue)
        {
            Array.Clear(_tested);
            _plan = 1;
        }
        var count = _columns * _rows;
        if (_cost.Length >= count) return;
        // Grown by doubling (up to the most a plan may use): a crowd's plans come in many sizes,
        // and growing to each new largest one exactly reallocated all five tables again and again.
        var capacity = Math.Max(count, Math.Min(MaxCells, _cost.Length * 2));
        _cost = new float[capacity];
        _parent = new int[capacity];
        _stamp = new int[capacity];
        _blocked = new bool[capacity];
        _tested = new int[capacity];
        _search = 0;
        _plan = 1;
    }

    float _radius;

    /// <summary>Whether a cell's centre is within the agent's radius of an obstacle, tested once per plan.</summary>
    bool Blocked(int cell)
    {
        if (_tested[cell] == _plan) return _blocked[cell];
        _tested[cell] = _plan;
        var x = cell % _columns;
        var z = cell / _columns;
        return _blocked[cell] = _obstacles.Blocked(_originX + (x + 0.5f) * _cell, _originZ + (z + 0.5f) * _cell, _radius);
    }

    int CellOf(Vector3 p)
    {
        var x = Math.Clamp((int)((p.X - _originX) / _cell), 0, _columns - 1);
        var z = Math.Clamp((int)((p.Z - _originZ) / _cell), 0, _rows - 1);
        return z * _columns + x;
    }

    Vector3 CellCenter(int cell, float y) =>
        new(_originX + (cell % _columns + 0.5f) * _cell, y, _originZ + (cell / _columns + 0.5f) * _cell);

    /// <summary>
    /// The free cell nearest to <paramref name="cell"/> in straight-line distance, searched ring by
    /// ring: a free cell on a corner of ring r is farther than one on a side of ring r + 1, so
    /// rings are searched on until none can hold a nearer one.
    /// </summary>
    int NearestFree(int cell)
    {
        if (!Blocked(cell)) return cell;
        int cx = cell % _columns, cz = cell / _columns;
        var best = -1;
        var bestSquared = int.MaxValue;
        for (var ring = 1; ring < Math.Max(_columns, _rows) && ring * ring < bestSquared; ring++)
        for (var dz = -ring; dz <= ring; dz++)
        for (var dx = -ring; dx <= ring; dx++)
        {
            if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
            int x = cx + dx, z = cz + dz;
            if (x < 0 || z < 0 || x >= _columns || z >= _rows) continue;
            var squared = dx * dx + dz * dz;
            if (squared >= bestSquared || Blocked(z * _columns + x)) continue;
            best = z * _columns + x;
            bestSquared = squared;
        }
        return best;
    }

    /// <summary>A* from one cell to another; returns the goal, or the explored cell nearest to it.</summary>
    int Search(int from, int to)
    {
        _search++;
        _open.Clear();
        Visit(from, -1, 0f);
        _open.Push(from, Heuristic(from, to));
        var nearest = from;
        var nearestH = Heuristic(from, to);
        var expansions = 0;
        while (_open.TryPop(out var cell) && expansions++ < MaxExpansions)
        {
            if (cell == to) return to;
            var h = Heuristic(cell, to);
            if (h < nearestH) { nearest = cell; nearestH = h; }
            Expand(cell, to);
        }
        return nearest;
    }

    void Expand(int cell, int to)
    {
        int cx = cell % _columns, cz = cell / _columns;
        for (var n = 0; n < 8; n++)
        {
            int x = cx + Dx[n], z = cz + Dz[n];
            if (x < 0 || z < 0 || x >= _columns || z >= _rows) continue;
            var next = z * _columns + x;
            if (Blocked(next)) continue;
            if (n >= 4 && (Blocked(cz * _columns + x) || Blocked(z * _columns + cx))) continue;
            var cost = _cost[cell] + (n < 4 ? 1f : 1.41421356f);
            if (_stamp[next] == _search && _cost[next] <= cost) continue;
            Visit(next, cell, cost);
            _open.Push(next, cost + Heuristic(next, to));
        }
    }

    void Visit(int cell, int parent, float cost)
    {
        _stamp[cell] = _search;
        _cost[cell] = cost;
        _parent[cell] = parent;
    }

    float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % _columns - b % _columns);
        var dz = Math.Abs(a / _columns - b / _columns);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>Keeps only the cells where the straight line to the next kept point would hit an obstacle.</summary>
    void BuildCorners(Vector3 start, Vector3 end, int last, float radius, float spacing, List<Vector3> corners)
    {
        _cellPath.Clear();
        for (var c = last; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        var from = start;
        var index = 0;
        while (index < _cellPath.Count)
        {
            var far = _cellPath.Count - 1;
            if (!_obstacles.SegmentBlocked(from, end, radius * Clearance, spacing)) break;
            while (far > index && _obstacles.SegmentBlocked(from, CellCenter(_cellPath[far], start.Y), radius * Clearance, spacing)) far--;
            from = CellCenter(_cellPath[far], start.Y);
            corners.Add(from);
            index = far + 1;
        }
        corners.Add(end);
    }
}
