using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The engine's navigation: the enabled agents (their packed step state, see <see cref="NavCrowd"/>),
/// the ground they walk round and one shared path planner.
/// Re-plans of agents that already have a path are limited per frame (<see cref="ReplansPerFrame"/>),
/// so a crowd sent after goals together does not plan all at once in the same frames.
/// </summary>
public sealed class NavWorld
{
    /// <summary>Re-plans allowed per frame; first plans always run.</summary>
    public const int ReplansPerFrame = 64;

    readonly List<Collider> _statics = new();
    readonly NavGround _ground;
    // Bumped when an agent goes (its colliders become ground again) or comes (they stop being ground).
    int _agentsGone;
    int _agentsCome;
    int _replanFrame = -1;
    int _replans;

    internal NavWorld(PhysicsWorld physics)
    {
        _ground = new NavGround(physics);
        Planner = new NavGridPlanner(this);
        Crowd = new NavCrowd(this, physics.Engine.Time);
    }

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => Crowd.Agents;

    internal NavGridPlanner Planner { get; }

    internal NavCrowd Crowd { get; }

    internal void Add(NavAgent agent)
    {
        if (agent.WorldIndex >= 0) return;
        agent.WorldIndex = Crowd.Add(agent);
        agent.Transform.AgentCount++;
        _agentsCome++;
    }

    internal void Remove(NavAgent agent)
    {
        var index = agent.WorldIndex;
        if (index < 0) return;
        Crowd.Remove(agent, index);
        agent.WorldIndex = -1;
        agent.Transform.AgentCount--;
        _agentsGone++;
    }

    /// <summary>A transform carrying enabled agents changed (not by their own steps): they read it again before they next step.</summary>
    internal void TransformMoved(Transform t) => Crowd.TransformMoved(t);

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
        _ground.Overlap(area, results, _agentsGone, _agentsCome);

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
}
