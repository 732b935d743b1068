using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The static, solid colliders that stand in an agent's way: those reaching above its step height
/// and below its head. The floor under the agent is therefore never an obstacle, and neither is
/// another enabled agent's collider: agents keep apart by their radii.
/// Distances are measured on the floor plane, at the height where the obstacle is.
/// The gathered obstacles are filed in square buckets over the area, each under every bucket its
/// footprint grown by the agent's radius touches, so a point is checked only against the
/// obstacles of its own bucket.
/// </summary>
internal sealed class NavObstacles
{
    public const float StepHeight = 0.25f;
    const float BucketSize = 2f;
    const int MaxBuckets = 128 * 128;

    readonly NavWorld _world;
    readonly List<Collider> _found = new();
    readonly List<Bounds> _boxes = new();
    int[] _heads = new int[256];
    int[] _entryItem = new int[256];
    int[] _entryNext = new int[256];
    int _entries;
    float _minX, _minZ, _bucket;
    int _columns, _rows;

    public NavObstacles(NavWorld world) => _world = world;

    public List<Collider> Items { get; } = new();

    /// <summary>The obstacles in <paramref name="area"/> for an agent of <paramref name="radius"/> standing at <paramref name="floorY"/>.</summary>
    public void Gather(in Bounds area, float floorY, float height, float radius, Transform? walker = null)
    {
        _found.Clear();
        Items.Clear();
        _boxes.Clear();
        _world.Ground(area, _found);
        for (var i = 0; i < _found.Count; i++)
        {
            if (walker != null && _found[i].Transform.IsChildOf(walker)) continue;
            var b = _found[i].Bounds;
            if (b.Max.Y <= floorY + StepHeight || b.Min.Y >= floorY + height) continue;
            Items.Add(_found[i]);
            _boxes.Add(b);
        }
        File(area, radius);
    }

    void File(in Bounds area, float radius)
    {
        _bucket = BucketSize;
        var size = area.Size;
        while ((int)(size.X / _bucket + 1) * (int)(size.Z / _bucket + 1) > MaxBuckets) _bucket *= 2f;
        _minX = area.Min.X;
        _minZ = area.Min.Z;
        _columns = (int)(size.X / _bucket) + 1;
        _rows = (int)(size.Z / _bucket) + 1;
        var count = _columns * _rows;
        if (_heads.Length < count) _heads = new int[Math.Max(count, _heads.Length * 2)];
        Array.Fill(_heads, -1, 0, count);
        _entries = 0;
        for (var i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            int x0 = Column(b.Min.X - radius), x1 = Column(b.Max.X + radius);
            int z0 = Row(b.Min.Z - radius), z1 = Row(b.Max.Z + radius);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                AddEntry(z * _columns + x, i);
        }
    }

    int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / _bucket), 0, _columns - 1);
    int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / _bucket), 0, _rows - 1);

    void AddEntry(int bucket, int item)
    {
        if (_entries == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entries * 2);
            Array.Resize(ref _entryNext, _entries * 2);
        }
        _entryItem[_entries] = item;
        _entryNext[_entries] = _heads[bucket];
        _heads[bucket] = _entries++;
    }

    /// <summary>
    /// True when a point on the floor plane is within <paramref name="radius"/> (at most the radius
    /// the obstacles were gathered for) of an obstacle. Points outside the gathered area count as
    /// the nearest bucket's, which only ever adds obstacles to check.
    /// </summary>
    public bool Blocked(float x, float z, float radius)
    {
        for (var e = _heads[Row(z) * _columns + Column(x)]; e >= 0; e = _entryNext[e])
        {
            var i = _entryItem[e];
            var c = Items[i];
            var b = _boxes[i];
            if (x < b.Min.X - radius || x > b.Max.X + radius || z < b.Min.Z - radius || z > b.Max.Z + radius) continue;
            var probe = new Vector3(x, b.Center.Y, z);
            var closest = c.ClosestPoint(probe);
            var dx = closest.X - x;
            var dz = closest.Z - z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    /// <summary>True when the straight walk from a to b passes within <paramref name="radius"/> of an obstacle.</summary>
    public bool SegmentBlocked(Vector3 a, Vector3 b, float radius, float spacing)
    {
        var length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        var steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            if (Blocked(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, radius)) return true;
        }
        return false;
    }
}
