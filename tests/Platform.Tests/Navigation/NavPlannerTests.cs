using System.Numerics;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tests.Physics;

namespace Keykeepers.Platform.Tests.Navigation;

/// <summary>
/// Awkward walks: wherever the goal or the start is, the agent never walks through a static
/// collider, ends where it can get nearest to the goal and stands still there.
/// </summary>
public class NavPlannerTests
{
    public enum ObstacleLayout { UnreachableGoal, GoalInsideObstacle, StartInsideObstacle, Corridor, CrowdAtAWall, OwnSolidCollider }

    [Theory]
    [InlineData(ObstacleLayout.UnreachableGoal)]
    [InlineData(ObstacleLayout.GoalInsideObstacle)]
    [InlineData(ObstacleLayout.StartInsideObstacle)]
    [InlineData(ObstacleLayout.Corridor)]
    [InlineData(ObstacleLayout.CrowdAtAWall)]
    [InlineData(ObstacleLayout.OwnSolidCollider)]
    public void Agent_never_walks_through_a_static_collider(ObstacleLayout layout)
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var (start, goal, nearest) = Build(scene, layout);
        var agents = new List<NavAgent> { Agent(scene, "unit", start) };
        if (layout == ObstacleLayout.CrowdAtAWall)
            for (var i = 0; i < 8; i++) agents.Add(Agent(scene, "unit" + i, start + new Vector3(i * 0.3f - 1.2f, 0, -1 - i % 3)));
        // An agent may carry a solid collider of its own, as enemies do: it is in nobody's way but the others'.
        if (layout == ObstacleLayout.OwnSolidCollider) agents[0].SceneObject.AddComponent<SphereCollider>().Radius = 0.6f;
        var obstacles = new List<Collider>();
        scene.Physics.OverlapStatic(new Bounds(new Vector3(-40, 0.3f, -40), new Vector3(40, 3, 40)), obstacles);
        obstacles.RemoveAll(c => c.GetComponent<NavAgent>() != null);
        scene.Engine.Tick(PhysicsScene.Frame);
        foreach (var agent in agents) agent.SetDestination(goal);

        var outside = layout != ObstacleLayout.StartInsideObstacle;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            scene.Engine.Tick(PhysicsScene.Frame);
            foreach (var agent in agents)
            {
                var inside = Inside(obstacles, agent.Transform.Position, agent.Radius - 0.05f);
                if (agent == agents[0] && !inside) outside = true;
                Assert.False(outside && inside, $"{agent.Name} inside an obstacle at {agent.Transform.Position}, frame {frame}");
            }
        }

        var end = agents[0].Transform.Position;
        var missed = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z));
        Assert.True(missed <= nearest + 0.5f, $"agent ended at {end}, {missed} from the goal; {nearest} is reachable");
        Assert.True(agents[0].Velocity.Length() < 0.05f, $"agent still moving at {agents[0].Velocity}");
    }

    [Fact]
    public void An_agent_is_not_in_its_own_way()
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var agent = Agent(scene, "enemy", Vector3.Zero);
        agent.SceneObject.AddComponent<SphereCollider>().Radius = 0.6f;
        scene.Engine.Tick(PhysicsScene.Frame);

        agent.SetDestination(new Vector3(3, 0, 12));

        Assert.Equal(new[] { new Vector3(3, 0, 12) }, agent.Corners);
    }

    public enum Blocker { EnabledAgent, DisabledAgent, PlainStatic, StaticMovedIntoTheWay, StaticMovedAway }

    /// <summary>
    /// What stands between an agent and its goal: another enabled agent's solid collider is kept
    /// apart from by separation, not planned around; a disabled agent's is ground like any static.
    /// The ground is filed once and kept, so a static that moves after a plan must be seen by the next.
    /// </summary>
    [Theory]
    [InlineData(Blocker.EnabledAgent, false)]
    [InlineData(Blocker.DisabledAgent, true)]
    [InlineData(Blocker.PlainStatic, true)]
    [InlineData(Blocker.StaticMovedIntoTheWay, true)]
    [InlineData(Blocker.StaticMovedAway, false)]
    public void A_plan_walks_round_the_ground_as_it_is_now(Blocker blocker, bool detour)
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var walker = Agent(scene, "walker", Vector3.Zero);
        var inWay = new Vector3(0, 0, 6);
        var aside = new Vector3(20, 0, 6);
        var startsAt = blocker == Blocker.StaticMovedIntoTheWay ? aside : inWay;
        Transform block;
        if (blocker is Blocker.EnabledAgent or Blocker.DisabledAgent)
        {
            var other = Agent(scene, "other", startsAt);
            other.SceneObject.AddComponent<SphereCollider>().Radius = 1.5f;
            other.Enabled = blocker == Blocker.EnabledAgent;
            block = other.Transform;
        }
        else block = scene.Box("crate", startsAt + new Vector3(0, 1, 0), new Vector3(3, 2, 3)).Transform;
        scene.Engine.Tick(PhysicsScene.Frame);
        // A first plan files the ground as it stands.
        walker.SetDestination(new Vector3(0, 0, 12));
        walker.ResetPath();
        if (blocker == Blocker.StaticMovedIntoTheWay) block.Position = inWay + new Vector3(0, 1, 0);
        if (blocker == Blocker.StaticMovedAway) block.Position = aside + new Vector3(0, 1, 0);

        walker.SetDestination(new Vector3(0, 0, 12));

        Assert.Equal(detour, walker.Corners.Count > 1);
    }

    /// <summary>The scene's obstacles; the start, the goal, and how near to the goal the agent can get.</summary>
    static (Vector3 Start, Vector3 Goal, float Nearest) Build(PhysicsScene scene, ObstacleLayout layout)
    {
        switch (layout)
        {
            case ObstacleLayout.UnreachableGoal:
                // A closed pen around the goal: the agent stops at the pen's near side.
                Wall(scene, new Vector3(0, 1, 8), new Vector3(6, 2, 0.5f));
                Wall(scene, new Vector3(0, 1, 14), new Vector3(6, 2, 0.5f));
                Wall(scene, new Vector3(-3, 1, 11), new Vector3(0.5f, 2, 6));
                Wall(scene, new Vector3(3, 1, 11), new Vector3(0.5f, 2, 6));
                return (Vector3.Zero, new Vector3(0, 0, 11), 3.65f);
            case ObstacleLayout.GoalInsideObstacle:
                Wall(scene, new Vector3(0, 1, 8), new Vector3(4, 2, 4));
                return (Vector3.Zero, new Vector3(0, 0, 8), 2.4f);
            case ObstacleLayout.StartInsideObstacle:
                Wall(scene, new Vector3(0, 1, 0), new Vector3(3, 2, 3));
                return (Vector3.Zero, new Vector3(0, 0, 8), 0f);
            case ObstacleLayout.Corridor:
                // A wall across the way whose only gap, off to the side, opens into a corridor.
                Wall(scene, new Vector3(-7.8f, 1, 6), new Vector3(14, 2, 0.5f));
                Wall(scene, new Vector3(7.8f, 1, 6), new Vector3(14, 2, 0.5f));
                Wall(scene, new Vector3(-1.05f, 1, 6), new Vector3(0.5f, 2, 4));
                Wall(scene, new Vector3(1.05f, 1, 6), new Vector3(0.5f, 2, 4));
                return (new Vector3(4, 0, 0), new Vector3(4, 0, 12), 0f);
            case ObstacleLayout.OwnSolidCollider:
                Wall(scene, new Vector3(0, 1, 5), new Vector3(8, 2, 0.5f));
                return (Vector3.Zero, new Vector3(0, 0, 10), 0f);
            default:
                // Agents crowding towards a spot behind a wall push each other, never into it.
                Wall(scene, new Vector3(0, 1, 4), new Vector3(10, 2, 0.5f));
                return (Vector3.Zero, new Vector3(0, 0, 6), 0f);
        }
    }

    static void Wall(PhysicsScene scene, Vector3 center, Vector3 size) => scene.Box("wall", center, size);

    static NavAgent Agent(PhysicsScene scene, string name, Vector3 position)
    {
        var obj = new SceneObject(name, scene.Engine);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        return agent;
    }

    static bool Inside(List<Collider> obstacles, Vector3 p, float radius)
    {
        foreach (var c in obstacles)
        {
            var b = c.Bounds;
            var dx = MathF.Max(0, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
            var dz = MathF.Max(0, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }
}
