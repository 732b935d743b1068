using System.Numerics;
using System.Runtime.InteropServices;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The engine's navigation: the active agents (for separation) and one shared path planner.
/// Agents are filed in a flat grid once a frame, at the first agent's update, so an agent looks
/// only at its neighbours when it steps out of the others, reading their places and radii from
/// arrays kept beside the list (updated as each agent moves itself); agents move during the frame, so each
/// search is widened by the farthest any agent went since the grid was filled.
/// Re-plans of agents that already have a path are limited per frame (<see cref="ReplansPerFrame"/>),
/// so a crowd sent after goals together does not plan all at once in the same frames.
/// </summary>
public sealed class NavWorld
{
    const float CellSize = 1f;

    /// <summary>Re-plans allowed per frame; first plans always run.</summary>
    public const int ReplansPerFrame = 64;

    readonly List<NavAgent> _agents = new();
    readonly PhysicsWorld _physics;
    readonly SpatialHashGrid _grid = new(CellSize);
    readonly List<Vector3> _filedAt = new();
    // Each agent's place and radius, by list index, beside the list: neighbours read these
    // instead of visiting every neighbour's transform (and rebuilding its matrix) each frame.
    Vector3[] _at = new Vector3[64];
    float[] _radii = new float[64];
    readonly List<Collider> _statics = new();
    readonly List<int> _nearIndices = new();
    readonly NavGround _ground;
    // Bumped when an agent comes or goes: its colliders stop or start being ground.
    int _agentVersion;
    int _filedFrame = -1;
    int _replanFrame = -1;
    int _replans;
    float _maxRadius;
    float _maxMoved;

    internal NavWorld(PhysicsWorld physics)
    {
        _physics = physics;
        _ground = new NavGround(physics);
        Planner = new NavGridPlanner(this);
    }

    public IReadOnlyList<NavAgent> Agents => _agents;

    internal NavGridPlanner Planner { get; }

    internal void Add(NavAgent agent)
    {
        if (agent.WorldIndex >= 0) return;
        agent.WorldIndex = _agents.Count;
        _agents.Add(agent);
        agent.Transform.AgentCount++;
        _agentVersion++;
        _filedFrame = -1;
    }

    internal void Remove(NavAgent agent)
    {
        var index = agent.WorldIndex;
        if (index < 0) return;
        _agents.RemoveAt(index);
        agent.WorldIndex = -1;
        agent.Transform.AgentCount--;
        _agentVersion++;
        for (var i = index; i < _agents.Count; i++) _agents[i].WorldIndex = i;
        _filedFrame = -1;
    }

    /// <summary>
    /// The agents, as indices in list order, that could come within reach of <paramref name="agent"/>
    /// while it steps from <paramref name="next"/> by at most <paramref name="slack"/>.
    /// </summary>
    internal List<int> Near(NavAgent agent, Vector3 next, float slack, int frame)
    {
        Filed(frame);
        var reach = agent.Radius + _maxRadius + _maxMoved + slack;
        _nearIndices.Clear();
        var area = new Bounds(new Vector3(next.X - reach, 0f, next.Z - reach), new Vector3(next.X + reach, 0f, next.Z + reach));
        _grid.Range(area, out var min, out var max);
        for (var x = min.X; x <= max.X; x++)
        for (var z = min.Z; z <= max.Z; z++)
            for (var e = _grid.Find(x, 0, z); e >= 0; e = _grid.Next(e))
            {
                var index = _grid.Item(e);
                if (index != agent.WorldIndex) _nearIndices.Add(index);
            }
        // List order, sorted as plain numbers: a comparison delegate per step of the sort cost as
        // much as the search itself in a crowd.
        if (_nearIndices.Count > 1) CollectionsMarshal.AsSpan(_nearIndices).Sort();
        return _nearIndices;
    }

    /// <summary>Where agent <paramref name="index"/> stands as the navigation last saw it: filed this frame, then as it moved itself.</summary>
    internal Vector3 PositionAt(int index) => _at[index];

    /// <summary>Agent <paramref name="index"/>'s radius as filed this frame.</summary>
    internal float RadiusAt(int index) => _radii[index];

    /// <summary>Files the agents if this frame has not yet (or the list changed since).</summary>
    internal void Filed(int frame)
    {
        if (frame != _filedFrame) File(frame);
    }

    /// <summary>True when this frame's budget still allows one more re-plan, which it then uses.</summary>
    internal bool TakeReplan(int frame)
    {
        if (frame != _replanFrame)
        {
            _replanFrame = frame;
            _replans = 0;
        }
        if (_replans >= ReplansPerFrame) return false;
        _replans++;
        return true;
    }

    /// <summary>An agent's radius changed: neighbours see the new one at once.</summary>
    internal void Resized(NavAgent agent)
    {
        var index = agent.WorldIndex;
        if (index < 0 || index >= _filedAt.Count) return;
        _radii[index] = agent.Radius;
        _maxRadius = MathF.Max(_maxRadius, agent.Radius);
    }

    /// <summary>Tells the navigation where an agent moved itself: neighbours read it from here, and later searches this frame reach far enough.</summary>
    internal void Moved(NavAgent agent, Vector3 position)
    {
        var index = agent.WorldIndex;
        if (index < 0 || index >= _filedAt.Count) return;
        _at[index] = position;
        var from = _filedAt[index];
        var dx = position.X - from.X;
        var dz = position.Z - from.Z;
        var moved = MathF.Sqrt(dx * dx + dz * dz);
        if (moved > _maxMoved) _maxMoved = moved;
    }

    /// <summary>
    /// Distance on the floor plane from a point to the nearest static obstacle, up to
    /// <paramref name="radius"/>, and the flat direction from that obstacle to the point.
    /// Colliders on <paramref name="walker"/> or below it are the agent's own, not obstacles.
    /// </summary>
    internal float Clearance(Vector3 point, float radius, float height, Transform walker, out Vector3 away)
    {
        var clearance = radius * radius;
        away = Vector3.Zero;
        _statics.Clear();
        var area = new Bounds(point - new Vector3(radius, 0f, radius), point + new Vector3(radius, height, radius));
        Ground(area, _statics);
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Transform.IsChildOf(walker)) continue;
            var b = c.Bounds;
            if (b.Max.Y <= point.Y + NavObstacles.StepHeight || b.Min.Y >= point.Y + height) continue;
            var closest = c.ClosestPoint(new Vector3(point.X, b.Center.Y, point.Z));
            var dx = closest.X - point.X;
            var dz = closest.Z - point.Z;
            var squared = dx * dx + dz * dz;
            if (squared >= clearance) continue;
            clearance = squared;
            away = squared > 1e-12f ? Vector3.Normalize(new Vector3(-dx, 0f, -dz)) : Vector3.Zero;
        }
        return MathF.Sqrt(clearance);
    }

    /// <summary>Adds the ground's colliders (static, solid, live, not an enabled agent's) whose boxes overlap <paramref name="area"/>, in collider-list order.</summary>
    internal void Ground(in Bounds area, List<Collider> results) =>
        _ground.Overlap(area, results, _agentVersion);

    /// <summary>
    /// True for a collider on an enabled agent or below one. Agents keep apart from each other by
    /// separation; taken as ground obstacles, a crowd's own bodies would block every straight
    /// walk, so each re-plan searched the grid around a crowd that moves on in the next frame.
    /// </summary>
    internal static bool OnAgent(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.AgentCount > 0) return true;
        return false;
    }

    void File(int frame)
    {
        _filedFrame = frame;
        _grid.Clear();
        _filedAt.Clear();
        _maxRadius = 0f;
        _maxMoved = 0f;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        if (_at.Length < _agents.Count)
        {
            _at = new Vector3[Math.Max(_agents.Count, _at.Length * 2)];
            _radii = new float[_at.Length];
        }
        for (var i = 0; i < _agents.Count; i++)
        {
            var p = _agents[i].Transform.Position;
            _at[i] = p;
            _radii[i] = _agents[i].Radius;
            p.Y = 0f;
            _filedAt.Add(p);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
            _maxRadius = MathF.Max(_maxRadius, _agents[i].Radius);
        }
        // Every agent looks up the cells around it each frame: found by index over the crowd's
        // floor instead of by hash (up to 16 empty cells per agent, 128 bytes each at most).
        if (_agents.Count > 0) _grid.Prepare(_grid.Coord(low), _grid.Coord(high), _agents.Count, 16L * _agents.Count);
        for (var i = 0; i < _filedAt.Count; i++) _grid.Insert(i, new Bounds(_filedAt[i], _filedAt[i]));
    }
}
