using System.Numerics;
using System.Runtime.InteropServices;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The static, solid colliders that can stand in an agent's way (not those of enabled agents),
/// filed in square buckets by their boxes. A crowd's own colliders move every frame; the physics
/// queries re-file every moved collider before they answer, so agents that asked them for the
/// ground around them paid for the whole crowd's moves. The ground itself rarely moves: it is
/// filed again only when the physics' colliders, the hierarchy or the agents change, or one of
/// its colliders moved (the physics hears of every move and raises a flag for these). Agents
/// that come only take their colliders out of the ground: within the frame of the last filing
/// those are passed over as they are met, and the ground is filed afresh at the first look of a
/// later frame, so a crowd enabled in one frame files it once, not once per agent. Answers come
/// in collider-list order, as the physics queries give them.
/// </summary>
internal sealed class NavGround
{
    const float BucketSize = 2f;
    const int MaxBuckets = 256 * 256;
    // A collider spanning more buckets than this (a floor) is looked at by every query instead.
    const int MaxBucketsPerItem = 64;

    readonly PhysicsWorld _physics;
    readonly List<Collider> _items = new();
    readonly List<Bounds> _boxes = new();
    readonly List<int> _big = new();
    readonly List<int> _candidates = new();
    int[] _starts = new int[1];
    int[] _entries = new int[64];
    int[] _cursor = new int[1];
    int[] _seen = new int[64];
    int _stamp;
    float _minX, _minZ, _bucket = BucketSize;
    int _columns, _rows;
    int _physicsVersion = -1;
    int _agentsGone = -1;
    int _agentsCome = -1;
    int _hierarchyVersion = -1;
    int _filedFrame = -1;
    // Agents came since the last filing, in its frame: their colliders are still filed.
    bool _passOverAgents;

    public NavGround(PhysicsWorld physics) => _physics = physics;

    /// <summary>
    /// Adds to <paramref name="results"/>, in collider-list order, every live static solid
    /// collider not on an enabled agent whose box overlaps <paramref name="area"/>.
    /// </summary>
    public void Overlap(in Bounds area, List<Collider> results, int agentsGone, int agentsCome)
    {
        Refresh(agentsGone, agentsCome);
        _candidates.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        for (var i = 0; i < _big.Count; i++) Consider(_big[i], area);
        if (_columns > 0)
        {
            int x0 = Column(area.Min.X), x1 = Column(area.Max.X), z0 = Row(area.Min.Z), z1 = Row(area.Max.Z);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var bucket = z * _columns + x;
                for (var e = _starts[bucket]; e < _starts[bucket + 1]; e++) Consider(_entries[e], area);
            }
        }
        if (_candidates.Count > 1) CollectionsMarshal.AsSpan(_candidates).Sort();
        for (var i = 0; i < _candidates.Count; i++) results.Add(_items[_candidates[i]]);
    }

    void Consider(int item, in Bounds area)
    {
        if (_seen[item] == _stamp) return;
        _seen[item] = _stamp;
        if (!_boxes[item].Intersects(area)) return;
        var c = _items[item];
        // Liveness, trigger and body can change without a move; they are asked at every look.
        if (c.IsTrigger || c.AttachedRigidbody != null || !c.IsLive) return;
        if (_passOverAgents && NavWorld.OnAgent(c.Transform)) return;
        _candidates.Add(item);
    }

    void Refresh(int agentsGone, int agentsCome)
    {
        var hierarchy = _physics.Engine.HierarchyVersion;
        var frame = _physics.Engine.Time.FrameCount;
        if (_physicsVersion == _physics.ColliderSetVersion && _agentsGone == agentsGone && _hierarchyVersion == hierarchy &&
            !_physics.GroundMoved)
        {
            if (_agentsCome == agentsCome) return;
            if (frame == _filedFrame)
            {
                _passOverAgents = true;
                return;
            }
        }
        _physicsVersion = _physics.ColliderSetVersion;
        _agentsGone = agentsGone;
        _agentsCome = agentsCome;
        _hierarchyVersion = hierarchy;
        _physics.GroundMoved = false;
        _filedFrame = frame;
        _passOverAgents = false;
        Rebuild();
    }

    void Rebuild()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].InNavGround = false;
        _items.Clear();
        _boxes.Clear();
        _big.Clear();
        var colliders = _physics.Colliders;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Kept whatever their liveness or kind now, so a later change needs no re-filing;
            // those on bodies or agents are left out, and a change of either files afresh.
            if (c.AttachedRigidbody != null || NavWorld.OnAgent(c.Transform)) continue;
            var box = c.Bounds;
            c.InNavGround = true;
            _items.Add(c);
            _boxes.Add(box);
            low = Vector3.Min(low, box.Min);
            high = Vector3.Max(high, box.Max);
        }
        if (_seen.Length < _items.Count) _seen = new int[Math.Max(_items.Count, _seen.Length * 2)];
        Layout(low, high);
        File();
    }

    void Layout(Vector3 low, Vector3 high)
    {
        _columns = _rows = 0;
        if (_items.Count == 0) return;
        _bucket = BucketSize;
        var size = high - low;
        while ((long)((int)(size.X / _bucket) + 1) * ((int)(size.Z / _bucket) + 1) > MaxBuckets) _bucket *= 2f;
        _minX = low.X;
        _minZ = low.Z;
        _columns = (int)(size.X / _bucket) + 1;
        _rows = (int)(size.Z / _bucket) + 1;
    }

    /// <summary>Counts, then places, each collider under every bucket its box touches: one packed array, in collider-list order per bucket.</summary>
    void File()
    {
        var buckets = _columns * _rows;
        if (_starts.Length < buckets + 1) _starts = new int[Math.Max(buckets + 1, _starts.Length * 2)];
        Array.Clear(_starts, 0, buckets + 1);
        if (buckets == 0) return;
        for (var i = 0; i < _items.Count; i++)
        {
            if (IsBig(i, out var x0, out var x1, out var z0, out var z1)) continue;
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                _starts[z * _columns + x + 1]++;
        }
        for (var b = 0; b < buckets; b++) _starts[b + 1] += _starts[b];
        var total = _starts[buckets];
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        if (_cursor.Length < buckets) _cursor = new int[Math.Max(buckets, _cursor.Length * 2)];
        Array.Copy(_starts, _cursor, buckets);
        for (var i = 0; i < _items.Count; i++)
        {
            if (IsBig(i, out var x0, out var x1, out var z0, out var z1)) continue;
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                _entries[_cursor[z * _columns + x]++] = i;
        }
        for (var i = 0; i < _items.Count; i++)
            if (IsBig(i, out _, out _, out _, out _)) _big.Add(i);
    }

    bool IsBig(int item, out int x0, out int x1, out int z0, out int z1)
    {
        var box = _boxes[item];
        x0 = Column(box.Min.X);
        x1 = Column(box.Max.X);
        z0 = Row(box.Min.Z);
        z1 = Row(box.Max.Z);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxBucketsPerItem;
    }

    int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / _bucket), 0, _columns - 1);
    int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / _bucket), 0, _rows - 1);
}
