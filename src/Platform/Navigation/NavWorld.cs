using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Navigation;

/// <summary>The engine's navigation: the active agents (for separation) and one shared path planner.</summary>
public sealed class NavWorld
{
    readonly List<NavAgent> _agents = new();

    internal NavWorld(PhysicsWorld physics) => Planner = new NavGridPlanner(physics);

    public IReadOnlyList<NavAgent> Agents => _agents;

    internal NavGridPlanner Planner { get; }

    internal void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);
}
