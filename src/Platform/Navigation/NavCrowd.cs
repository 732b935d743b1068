using System.Numerics;
using System.Runtime.CompilerServices;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The enabled agents' step state, packed by slot in the order they were enabled: place and
/// radius as the others see them, velocity, tuning, path corners and the place the agent walks
/// from. Whatever moves an agent writes it here (its own step, a warp, a new path or setting); a
/// transform moved from outside (by other code, a parent, a new parent) marks its agents stale,
/// and they read their transform again before they next use their place. So a step reads the
/// agent's own slot and the neighbours' places, never the objects and transforms of the crowd.
/// Each agent still steps in its own update, in the engine's update order, as before.
/// <para>
/// Agents are filed in a flat grid once a frame, at the first agent's step (or again after an
/// agent came or went); agents move during the frame, so each search is widened by the farthest
/// any agent went since the grid was filled.
/// </para>
/// </summary>
internal sealed class NavCrowd
{
    const float CellSize = 1f;

    // Beyond this much stepping aside in one frame the agent may reach agents the neighbour
    // search did not look at, and looks at all of them instead.
    const float SeparationSlack = 0.5f;

    // Neighbours farther than the two radii and the slack (plus this, for rounding) cannot be
    // reached while the agent steps aside by no more than the slack.
    const float CloseMargin = 0.01f;

    // Room for a path round a few obstacles from the start, so re-plans rarely need more.
    const int MinCornerRoom = 4;

    /// <summary>One agent's step state, in its slot.</summary>
    struct Walker
    {
        public Vector3 Velocity;
        // The transform's world rotation as last read back (the turn starts from it).
        public Quaternion Rotation;
        // Which way it steps out of an agent standing exactly where it does.
        public Vector3 Tie;
        public float Speed, Acceleration, AngularSpeed, Height, StoppingDistance;
        public int Next, CornerStart, CornerCount, CornerRoom;
        public bool IsStopped, UpdateRotation;
        // Its transform moved from outside since its place was last read.
        public bool Stale;
    }

    readonly NavWorld _world;
    readonly Time _time;
    // Slot order is list order: enabling appends, disabling leaves a hole until the next filing.
    readonly List<NavAgent> _agents = new();
    Walker[] _walkers = new Walker[64];
    // Place (x, y, z) and radius (w) as the neighbours see them: filed this frame, then as the
    // agent moved itself, warped or changed its radius.
    Vector4[] _at = new Vector4[64];
    Vector2[] _filedAt = new Vector2[64];
    Transform[] _transforms = new Transform[64];
    int _holes;
    int _filedCount;
    int _filedFrame = -1;
    float _maxRadius;
    float _maxMoved;

    // The grid over the crowd's floor: each cell's agents, by slot, counted into place.
    int[] _cellStart = new int[2];
    int[] _cellItems = new int[64];
    int _gridMinX, _gridMinZ, _gridColumns, _gridRows;
    float _gridInverse = 1f / CellSize;
    int[] _near = new int[64];
    int _nearCount;

    Vector3[] _corners = new Vector3[256];
    int _cornersUsed;
    int _cornersFreed;

    // The last turn allowed in one step, with its half angle's cosine and sine.
    float _turnDegrees = float.NaN;
    float _turnCos, _turnSin;

    // The transform being written by the step or a warp: its own move is no news.
    Transform? _writing;
    // Parent matrices of the last agent written: a crowd shares one parent.
    Transform? _parent;
    Matrix4x4 _parentMatrix, _parentInverse;
    Quaternion _parentRotation, _parentRotationInverse;

    public NavCrowd(NavWorld world, Time time)
    {
        _world = world;
        _time = time;
    }

    /// <summary>The enabled agents in list order.</summary>
    public List<NavAgent> Agents
    {
        get
        {
            if (_holes > 0) Compact();
            return _agents;
        }
    }

    public int Add(NavAgent agent)
    {
        if (_holes > 0) Compact();
        var slot = _agents.Count;
        _agents.Add(agent);
        Grow(slot + 1);
        var t = agent.Transform;
        _transforms[slot] = t;
        ref var w = ref _walkers[slot];
        w = default;
        w.Tie = Vector3.Normalize(new Vector3(agent.SceneObject.Id % 7 - 3, 0, 1));
        w.Velocity = agent.StoredVelocity;
        w.Next = agent.StoredNext;
        _at[slot] = new Vector4(t.Position, agent.Radius);
        w.Rotation = t.Rotation;
        Tune(slot, agent);
        SetCorners(slot, agent.CornerList, agent.StoredNext);
        _filedFrame = -1;
        return slot;
    }

    /// <summary>Frees the agent's slot; its path position goes back to the agent.</summary>
    public void Remove(NavAgent agent, int slot)
    {
        ref var w = ref _walkers[slot];
        agent.StoredNext = w.Next;
        _cornersFreed += w.CornerRoom;
        w = default;
        _agents[slot] = null!;
        _transforms[slot] = null!;
        _holes++;
        _filedFrame = -1;
    }

    public void Tune(int slot, NavAgent agent)
    {
        ref var w = ref _walkers[slot];
        w.Speed = agent.Speed;
        w.Acceleration = agent.Acceleration;
        w.AngularSpeed = agent.AngularSpeed;
        w.Height = agent.Height;
        w.StoppingDistance = agent.StoppingDistance;
        w.IsStopped = agent.IsStopped;
        w.UpdateRotation = agent.UpdateRotation;
    }

    /// <summary>An agent's radius changed: neighbours see the new one at once.</summary>
    public void Resized(int slot, float radius)
    {
        _at[slot].W = radius;
        if (slot < _filedCount) _maxRadius = MathF.Max(_maxRadius, radius);
    }

    public Vector3 VelocityAt(int slot) => _walkers[slot].Velocity;

    public void Stop(int slot) => _walkers[slot].Velocity = Vector3.Zero;

    public int NextAt(int slot) => _walkers[slot].Next;

    /// <summary>Copies the agent's path into its slot, from corner <paramref name="next"/> on.</summary>
    public void SetCorners(int slot, List<Vector3> corners, int next)
    {
        ref var w = ref _walkers[slot];
        var count = corners.Count;
        if (count > w.CornerRoom) Room(ref w, count);
        corners.CopyTo(_corners.AsSpan(w.CornerStart, count));
        w.CornerCount = count;
        w.Next = next;
    }

    public bool HasPath(int slot) => _walkers[slot].CornerCount > 0;

    public Vector3 LastCorner(int slot)
    {
        ref var w = ref _walkers[slot];
        return _corners[w.CornerStart + w.CornerCount - 1];
    }

    public void SetLastCorner(int slot, Vector3 corner)
    {
        ref var w = ref _walkers[slot];
        _corners[w.CornerStart + w.CornerCount - 1] = corner;
    }

    /// <summary>A transform with enabled agents on its object moved or turned: those read it again before they next use their place.</summary>
    public void TransformMoved(Transform t)
    {
        if (ReferenceEquals(t, _writing)) return;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is NavAgent { WorldIndex: >= 0 } agent) _walkers[agent.WorldIndex].Stale = true;
    }

    /// <summary>Puts the agent at <paramref name="position"/>, standing; neighbours see it there at once.</summary>
    public void Warp(int slot, Vector3 position)
    {
        ref var w = ref _walkers[slot];
        w.Velocity = Vector3.Zero;
        var t = _transforms[slot];
        _writing = t;
        try
        {
            t.Position = position;
            Moved(slot, t.Position);
            w.Rotation = t.Rotation;
            w.Stale = false;
        }
        finally { _writing = null; }
    }

    /// <summary>
    /// One agent's step: towards the next corner of its path at its speed (braking to stop at its
    /// stopping distance), out of the agents it would overlap, off the ground's obstacles, then
    /// turned towards where it walks.
    /// </summary>
    public void Step(NavAgent agent)
    {
        var dt = _time.DeltaTime;
        if (dt <= 0) return;
        // Filing closes the holes left by agents that went, which moves the others' slots.
        if (_time.FrameCount != _filedFrame) File(_time.FrameCount);
        var slot = agent.WorldIndex;
        ref var w = ref _walkers[slot];
        var t = _transforms[slot];
        if (w.Stale) Reread(slot, ref w, t);
        var at = _at[slot];
        var position = new Vector3(at.X, at.Y, at.Z);
        var radius = at.W;
        var desired = DesiredVelocity(ref w, position, radius, dt);
        w.Velocity = MoveTowards(w.Velocity, desired, w.Acceleration * dt);
        var next = KeepApart(slot, ref w, radius, position + w.Velocity * dt);
        next.Y = position.Y;
        next = OutOfObstacles(ref w, t, radius, next, position);

        var flat = Flat(w.Velocity);
        var turn = w.UpdateRotation && flat.LengthSquared() >= 0.01f;
        var rotation = turn ? Turned(w.Rotation, flat, w.AngularSpeed * dt) : default;
        _writing = t;
        try
        {
            var parent = t.Parent;
            if (parent != null) Parent(parent);
            t.LocalPosition = parent == null ? next : Vector3.Transform(next, _parentInverse);
            if (turn) t.LocalRotation = parent == null ? rotation : _parentRotationInverse * rotation;
            // Read back: what a neighbour reading the transform would have found.
            Moved(slot, t.Position);
            w.Rotation = t.Rotation;
        }
        finally { _writing = null; }
    }

    /// <summary>
    /// <paramref name="from"/> turned towards facing along <paramref name="flat"/> by at most
    /// <paramref name="maxDegrees"/>. An agent upright on the floor turns about the vertical only:
    /// its turn is worked out on the half angle's cosine and sine (the rotation's W and Y), without
    /// the look rotation's matrix or any trigonometry; the same turn as the general one, to
    /// rounding. Any other rotation takes the general way.
    /// </summary>
    internal Quaternion Turned(Quaternion from, Vector3 flat, float maxDegrees)
    {
        if (from.X != 0f || from.Z != 0f || !(maxDegrees >= 0f) || maxDegrees >= 180f)
            return Rotations.RotateTowards(from, Rotations.LookRotation(flat), maxDegrees);
        var length = MathF.Sqrt(flat.X * flat.X + flat.Z * flat.Z);
        var dz = flat.Z / length;
        // Facing (dx, dz) is a turn by θ about +Y with cos θ = dz and sin θ = dx; the half angle's
        // cosine and sine follow from the double-angle identities.
        var c = MathF.Sqrt(MathF.Max(0f, (1f + dz) * 0.5f));
        var s = MathF.Sqrt(MathF.Max(0f, (1f - dz) * 0.5f));
        if (flat.X < 0f) s = -s;
        var dot = from.W * c + from.Y * s;
        // A rotation and its negation are one turn: take the target nearer the current one.
        if (dot < 0f)
        {
            c = -c;
            s = -s;
            dot = -dot;
        }
        if (maxDegrees != _turnDegrees)
        {
            _turnDegrees = maxDegrees;
            var half = maxDegrees * (MathF.PI / 360f);
            _turnCos = MathF.Cos(half);
            _turnSin = MathF.Sin(half);
        }
        if (dot >= _turnCos) return new Quaternion(0f, s, 0f, c);
        // Turned by the most allowed, towards the target's side.
        var sin = from.W * s - from.Y * c < 0f ? -_turnSin : _turnSin;
        return new Quaternion(0f, from.Y * _turnCos + from.W * sin, 0f, from.W * _turnCos - from.Y * sin);
    }

    void Reread(int slot, ref Walker w, Transform t)
    {
        var p = t.Position;
        _at[slot] = new Vector4(p, _at[slot].W);
        w.Rotation = t.Rotation;
        w.Stale = false;
    }

    /// <summary>The inverse of the parent's world matrix and turn, kept while the parent stays where it is.</summary>
    void Parent(Transform parent)
    {
        var matrix = parent.LocalToWorld;
        var rotation = parent.Rotation;
        if (ReferenceEquals(parent, _parent) && matrix == _parentMatrix && rotation == _parentRotation) return;
        _parent = parent;
        _parentMatrix = matrix;
        _parentRotation = rotation;
        Matrix4x4.Invert(matrix, out _parentInverse);
        _parentRotationInverse = Quaternion.Inverse(rotation);
    }

    void Moved(int slot, Vector3 position)
    {
        _at[slot] = new Vector4(position, _at[slot].W);
        if (slot >= _filedCount) return;
        var from = _filedAt[slot];
        var dx = position.X - from.X;
        var dz = position.Z - from.Y;
        var moved = MathF.Sqrt(dx * dx + dz * dz);
        if (moved > _maxMoved) _maxMoved = moved;
    }

    Vector3 DesiredVelocity(ref Walker w, Vector3 position, float radius, float dt)
    {
        if (w.CornerCount == 0 || w.IsStopped) return Vector3.Zero;
        var corners = _corners.AsSpan(w.CornerStart, w.CornerCount);
        while (w.Next < corners.Length - 1 && Flat(corners[w.Next] - position).Length() < MathF.Max(0.1f, radius * 0.5f)) w.Next++;
        var remaining = 0f;
        var from = position;
        for (var i = w.Next; i < corners.Length; i++)
        {
            remaining += Flat(corners[i] - from).Length();
            from = corners[i];
        }
        var toGo = remaining - w.StoppingDistance;
        var toCorner = Flat(corners[w.Next] - position);
        if (toGo <= 0.01f || toCorner.LengthSquared() < 1e-8f) return Vector3.Zero;
        // Brake so that the remaining deceleration exactly stops us at the stopping distance.
        var speed = MathF.Min(w.Speed, MathF.Sqrt(2f * MathF.Max(w.Acceleration, 0.01f) * toGo));
        speed = MathF.Min(speed, toGo / MathF.Max(dt, 1e-4f));
        return Vector3.Normalize(toCorner) * speed;
    }

    /// <summary>
    /// Steps out of every agent the new position overlaps and drops the part of the velocity that
    /// presses into it, so two agents sent to one spot stand side by side instead of pushing.
    /// Neighbours are met in list order. Only those within reach of the slack can be met; if the
    /// agent steps aside farther than the slack on the way, every neighbour the grid holds around
    /// it is met instead, and beyond the slack after that, every agent.
    /// </summary>
    Vector3 KeepApart(int slot, ref Walker w, float radius, Vector3 next)
    {
        var velocity = w.Velocity;
        var reach = radius + _maxRadius + _maxMoved + SeparationSlack;
        Neighbours(slot, next, reach + CloseMargin, radius + SeparationSlack + CloseMargin);
        var pushed = next;
        var within = true;
        for (var i = 0; i < _nearCount && within; i++)
        {
            pushed = StepApart(pushed, ref w, radius, _near[i]);
            within = Flat(pushed - next).Length() <= SeparationSlack;
        }
        if (within) return pushed;

        w.Velocity = velocity;
        Neighbours(slot, next, reach, float.PositiveInfinity);
        pushed = next;
        for (var i = 0; i < _nearCount; i++) pushed = StepApart(pushed, ref w, radius, _near[i]);
        if (Flat(pushed - next).Length() <= SeparationSlack) return pushed;
        w.Velocity = velocity;
        pushed = next;
        for (var i = 0; i < _agents.Count; i++)
            if (i != slot) pushed = StepApart(pushed, ref w, radius, i);
        return pushed;
    }

    /// <summary>
    /// Into <see cref="_near"/>, in slot order: the agents filed in the cells within
    /// <paramref name="reach"/> of <paramref name="next"/> whose place now lies nearer than their
    /// radius plus <paramref name="beyondTheirRadius"/>.
    /// </summary>
    void Neighbours(int slot, Vector3 next, float reach, float beyondTheirRadius)
    {
        _nearCount = 0;
        if (_gridColumns == 0) return;
        var x0 = Math.Max(0, Cell(next.X - reach) - _gridMinX);
        var x1 = Math.Min(_gridColumns - 1, Cell(next.X + reach) - _gridMinX);
        var z0 = Math.Max(0, Cell(next.Z - reach) - _gridMinZ);
        var z1 = Math.Min(_gridRows - 1, Cell(next.Z + reach) - _gridMinZ);
        var all = float.IsPositiveInfinity(beyondTheirRadius);
        for (var z = z0; z <= z1; z++)
        {
            // A row's cells lie one after another in the grid: their agents are one run of slots.
            var row = z * _gridColumns;
            var end = _cellStart[row + x1 + 1];
            for (var e = _cellStart[row + x0]; e < end; e++)
            {
                var other = _cellItems[e];
                if (other == slot) continue;
                if (!all)
                {
                    var o = _at[other];
                    var dx = next.X - o.X;
                    var dz = next.Z - o.Z;
                    var limit = o.W + beyondTheirRadius;
                    if (dx * dx + dz * dz >= limit * limit) continue;
                }
                if (_nearCount == _near.Length) Array.Resize(ref _near, _near.Length * 2);
                _near[_nearCount++] = other;
            }
        }
        // List order: each cell's slots come in rising order, but cells one after another.
        if (_nearCount > 16) _near.AsSpan(0, _nearCount).Sort();
        else
            for (var i = 1; i < _nearCount; i++)
            {
                var item = _near[i];
                var j = i - 1;
                for (; j >= 0 && _near[j] > item; j--) _near[j + 1] = _near[j];
                _near[j + 1] = item;
            }
    }

    /// <summary>Steps out of agent <paramref name="other"/> (a slot), dropping the part of the velocity that presses into it.</summary>
    Vector3 StepApart(Vector3 next, ref Walker w, float radius, int other)
    {
        var o = _at[other];
        var away = Flat(next - new Vector3(o.X, o.Y, o.Z));
        var distance = away.Length();
        var overlap = radius + o.W - distance;
        if (overlap <= 0) return next;
        var direction = distance > 1e-4f ? away / distance : w.Tie;
        next += direction * overlap;
        var pressing = Vector3.Dot(w.Velocity, direction);
        if (pressing < 0) w.Velocity -= direction * pressing;
        return next;
    }

    /// <summary>
    /// Neither a push by others nor the agent's own momentum may carry it into a static collider:
    /// a step that ends nearer than the clearance paths keep, and nearer than where the agent
    /// stands now, slides along the obstacle instead, and the velocity loses what pressed into
    /// it. One that stands inside already may still be pushed out.
    /// </summary>
    Vector3 OutOfObstacles(ref Walker w, Transform t, float radius, Vector3 next, Vector3 position)
    {
        var keep = radius * NavGridPlanner.Clearance;
        var there = _world.Clearance(next, radius, w.Height, t, out var away);
        if (there >= keep) return next;
        var here = _world.Clearance(position, radius, w.Height, t, out _);
        if (there >= here) return next;
        var inward = Vector3.Dot(next - position, away);
        var pressing = Vector3.Dot(w.Velocity, away);
        if (pressing < 0) w.Velocity -= away * pressing;
        if (inward >= 0) return position;
        var slid = next - away * inward;
        var clearance = _world.Clearance(slid, radius, w.Height, t, out _);
        return clearance >= keep || clearance >= here ? slid : position;
    }

    /// <summary>Files the agents' places in the grid (refreshing those moved from outside) and starts the frame's farthest move afresh.</summary>
    void File(int frame)
    {
        _filedFrame = frame;
        if (_holes > 0) Compact();
        var count = _agents.Count;
        _filedCount = count;
        _maxRadius = 0f;
        _maxMoved = 0f;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            ref var w = ref _walkers[i];
            if (w.Stale) Reread(i, ref w, _transforms[i]);
            var at = _at[i];
            var p = new Vector2(at.X, at.Z);
            _filedAt[i] = p;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                low = Vector2.Min(low, p);
                high = Vector2.Max(high, p);
            }
            _maxRadius = MathF.Max(_maxRadius, at.W);
        }
        _gridColumns = _gridRows = 0;
        if (count == 0 || low.X > high.X) return;
        // One cell a metre over the crowd's floor; a crowd spread so wide that this would take
        // far more cells than agents gets bigger cells (more agents per look, the same ones met).
        _gridInverse = 1f / CellSize;
        long columns, rows;
        while (true)
        {
            _gridMinX = Cell(low.X);
            _gridMinZ = Cell(low.Y);
            columns = Cell(high.X) - (long)_gridMinX + 1;
            rows = Cell(high.Y) - (long)_gridMinZ + 1;
            if (columns * rows <= 16L * count + 65536) break;
            _gridInverse *= 0.5f;
        }
        _gridColumns = (int)columns;
        _gridRows = (int)rows;
        var cells = _gridColumns * _gridRows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        if (_cellItems.Length < count) _cellItems = new int[Math.Max(count, _cellItems.Length * 2)];
        for (var i = 0; i < count; i++) _cellStart[CellOf(i)]++;
        for (var c = 1; c < cells; c++) _cellStart[c] += _cellStart[c - 1];
        _cellStart[cells] = count;
        // Filled from the back, so each cell's slots end up in rising order and each cell's
        // count (its end) comes down to its start.
        for (var i = count - 1; i >= 0; i--) _cellItems[--_cellStart[CellOf(i)]] = i;
    }

    int CellOf(int slot)
    {
        var p = _filedAt[slot];
        var x = Math.Clamp(Cell(p.X) - _gridMinX, 0, _gridColumns - 1);
        var z = Math.Clamp(Cell(p.Y) - _gridMinZ, 0, _gridRows - 1);
        return z * _gridColumns + x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Cell(float v)
    {
        var scaled = v * _gridInverse;
        if (!(scaled > -1e9f)) return -1_000_000_000;
        if (scaled > 1e9f) return 1_000_000_000;
        return (int)MathF.Floor(scaled);
    }

    /// <summary>Closes the holes left by removed agents, keeping list order.</summary>
    void Compact()
    {
        var to = 0;
        for (var from = 0; from < _agents.Count; from++)
        {
            var agent = _agents[from];
            if (agent == null) continue;
            if (to != from)
            {
                _agents[to] = agent;
                _walkers[to] = _walkers[from];
                _at[to] = _at[from];
                _transforms[to] = _transforms[from];
                agent.WorldIndex = to;
            }
            to++;
        }
        _agents.RemoveRange(to, _agents.Count - to);
        Array.Clear(_transforms, to, _transforms.Length - to);
        _holes = 0;
    }

    void Grow(int count)
    {
        if (_walkers.Length >= count) return;
        var size = Math.Max(count, _walkers.Length * 2);
        Array.Resize(ref _walkers, size);
        Array.Resize(ref _at, size);
        Array.Resize(ref _filedAt, size);
        Array.Resize(ref _transforms, size);
    }

    /// <summary>Gives the slot room for <paramref name="count"/> corners at the end of the shared store, closing up freed room first when it is half the store.</summary>
    void Room(ref Walker w, int count)
    {
        _cornersFreed += w.CornerRoom;
        w.CornerRoom = w.CornerCount = 0;
        var room = Math.Max(MinCornerRoom, (int)BitOperations.RoundUpToPowerOf2((uint)count));
        if (_cornersUsed + room > _corners.Length)
        {
            if (_cornersFreed * 2 >= _cornersUsed) PackCorners();
            if (_cornersUsed + room > _corners.Length) Array.Resize(ref _corners, Math.Max(_cornersUsed + room, _corners.Length * 2));
        }
        w.CornerStart = _cornersUsed;
        w.CornerRoom = room;
        _cornersUsed += room;
    }

    void PackCorners()
    {
        var packed = new Vector3[_corners.Length];
        var used = 0;
        for (var i = 0; i < _agents.Count; i++)
        {
            ref var w = ref _walkers[i];
            if (_agents[i] == null || w.CornerRoom == 0) continue;
            Array.Copy(_corners, w.CornerStart, packed, used, w.CornerCount);
            w.CornerStart = used;
            used += w.CornerRoom;
        }
        _corners = packed;
        _cornersUsed = used;
        _cornersFreed = 0;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-6f ? target : current + delta * (maxDelta / length);
    }
}
