/*
 * Sends navigation agents across small physics scenes and checks where they stop, how they pass
 * obstacles and how they keep apart. The Agent helper builds each one, and the tests tick once
 * before giving orders and then run many frames. Agents update in the order they were created, and
 * the mid-frame test depends on that. Distances are compared with small tolerances because
 * movement goes in steps.
 */
using System.Numerics;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tests.Physics;

namespace Keykeepers.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The position is set before the component is added, so the agent is already in place when it
    /// wakes.
    /// </summary>
    static NavAgent Agent(PhysicsScene scene, string name, Vector3 position, float radius = 0.4f)
    {
        var obj = new SceneObject(name, scene.Engine);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Agent_stops_at_its_stopping_distance_on_its_own_floor_height(float stoppingDistance)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var agent = Agent(scene, "unit", new Vector3(0, 1, 0));
        agent.StoppingDistance = stoppingDistance;
        scene.Engine.Tick(PhysicsScene.Frame);

        // The target's height of 5 differs from the agent's 1 on purpose: the agent must stay at
        // exactly 1.
        agent.SetDestination(new Vector3(8, 5, 2));
        scene.Run(6f);

        // Measured on the ground plane only, since the height difference would otherwise count
        // towards the stopping distance.
        var distance = Vector2.Distance(new Vector2(8, 2), new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z));
        Assert.InRange(distance, stoppingDistance - 0.15f, stoppingDistance + 0.15f);
        Assert.Equal(1f, agent.Transform.Position.Y);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.15f);
        // A dot product above 0.95 means facing within about 18 degrees of the direction of
        // travel.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(new Vector3(8, 0, 2))) > 0.95f);
    }

    [Fact]
    public void Agent_walks_around_a_wall_without_crossing_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // Spans x from -4 to 4 and z from 4.75 to 5.25, straight across the line from the start to
        // the target.
        scene.Box("wall", new Vector3(0, 1, 5), new Vector3(8, 2, 0.5f));
        var agent = Agent(scene, "unit", new Vector3(0, 0, 0));
        scene.Engine.Tick(PhysicsScene.Frame);

        agent.SetDestination(new Vector3(0, 0, 10));
        // Read before any tick, so the path must be ready when SetDestination returns. More than
        // one corner means it bends.
        Assert.True(agent.Corners.Count > 1);
        for (var i = 0; i < 60 * 10; i++)
        {
            scene.Engine.Tick(PhysicsScene.Frame);
            var p = agent.Transform.Position;
            // The wall's half sizes, 4 and 0.25, are widened by the radius of 0.4 less a tolerance
            // of 0.05. It is checked on each tick, because the final position would not reveal a
            // crossing.
            Assert.False(MathF.Abs(p.X) < 4f + agent.Radius - 0.05f && MathF.Abs(p.Z - 5f) < 0.25f + agent.Radius - 0.05f,
                $"agent inside the wall at {p}");
        }

        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), agent.Transform.Position) < 0.2f, $"agent at {agent.Transform.Position}");
    }

    [Fact]
    public void Agents_sent_to_one_spot_keep_apart_by_their_radii()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var a = Agent(scene, "a", new Vector3(-3, 0, 0), 0.5f);
        // The 0.1 offset in z keeps the two from meeting exactly head-on.
        var b = Agent(scene, "b", new Vector3(3, 0, 0.1f), 0.3f);
        scene.Engine.Tick(PhysicsScene.Frame);
        a.SetDestination(Vector3.Zero);
        b.SetDestination(Vector3.Zero);

        scene.Run(4f);

        var gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // The radii 0.5 and 0.3 add up to 0.8, so the agents cannot both stand on the target.
        Assert.True(gap >= 0.8f - 0.05f, $"agents {gap} apart");
    }

    /// <summary>Moves an agent in its update, between other agents' updates of the same frame.</summary>
    sealed class Mover : Behaviour
    {
        public Action? Move;
        protected override void Update() => Move?.Invoke();
    }

    /// <summary>
    /// Either change makes c overlap b: one by moving it, the other by enlarging it.
    /// </summary>
    public enum MidFrameChange { Warped, Grown }

    /// <summary>
    /// Agents read each other's places and radii from the navigation's packed state, filed at the
    /// frame's first agent update: a warp or a new radius later in the frame must reach it at once.
    /// </summary>
    [Theory]
    [InlineData(MidFrameChange.Warped)]
    [InlineData(MidFrameChange.Grown)]
    public void An_agent_changed_in_mid_frame_is_kept_apart_from_by_those_updated_after(MidFrameChange change)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // Its update comes before the mover's, so the packed state is filed before c changes.
        // Without this agent b would be the first to update, after the change, and the test would
        // prove nothing. It stands far away so as not to push the others.
        Agent(scene, "first", new Vector3(-15, 0, -15));
        var mover = new SceneObject("mover", scene.Engine).AddComponent<Mover>();
        var b = Agent(scene, "b", Vector3.Zero, 0.5f);
        // Both starts are clear of b. Grown begins 1.2 apart with radii summing to 1, then needs
        // 1.5. Warped begins far off and lands 0.3 from b, where 1 is needed.
        var c = Agent(scene, "c", change == MidFrameChange.Warped ? new Vector3(10, 0, 10) : new Vector3(1.2f, 0, 0), 0.5f);
        scene.Engine.Tick(PhysicsScene.Frame);
        mover.Move = () =>
        {
            if (change == MidFrameChange.Warped) c.Warp(new Vector3(0.3f, 0, 0));
            else c.Radius = 1f;
            // Runs once, so later updates leave c alone.
            mover.Move = null;
        };

        var before = b.Transform.Position;
        // A single tick: b has to react in the same frame as the change.
        scene.Engine.Tick(PhysicsScene.Frame);

        // b, updated after the change and before c, stepped out of c itself.
        Assert.True(Vector3.Distance(before, b.Transform.Position) > 0.1f, $"b stayed at {b.Transform.Position}");
        var gap = Vector3.Distance(b.Transform.Position, c.Transform.Position);
        Assert.True(gap >= b.Radius + c.Radius - 1e-3f, $"b and c {gap} apart");
    }

    [Fact]
    public void Moving_target_updates_the_path_end_and_reset_stops_the_agent()
    {
        using var scene = new PhysicsScene();
        var agent = Agent(scene, "unit", Vector3.Zero);
        scene.Engine.Tick(PhysicsScene.Frame);
        for (var i = 0; i < 60; i++)
        {
            agent.SetDestination(new Vector3(5 + i * 0.05f, 0, 0));
            scene.Engine.Tick(PhysicsScene.Frame);
        }
        // The last pass has i = 59, and 5 + 59 * 0.05 = 7.95. The path's last corner must have
        // followed the target as well.
        Assert.Equal(new Vector3(7.95f, 0, 0), agent.Destination);
        Assert.Equal(7.95f, agent.Corners[^1].X, 3);

        agent.ResetPath();
        // Run on after the reset to show that the agent does not pick up a path again and its
        // velocity is exactly zero.
        scene.Run(1f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Warp(new Vector3(-2, 0, -2));
        // Checked without a tick, since a warp moves the transform at once.
        Assert.Equal(new Vector3(-2, 0, -2), agent.Transform.Position);
    }
}
