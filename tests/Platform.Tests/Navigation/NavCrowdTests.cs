using System.Numerics;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tests.Physics;

namespace Keykeepers.Platform.Tests.Navigation;

/// <summary>
/// The agents' step state is packed in the navigation, written by whatever moves an agent: these
/// are the ways that state could part from the agent, its transform or its neighbours.
/// </summary>
public class NavCrowdTests
{
    static NavAgent Agent(PhysicsScene scene, string name, Vector3 position, float radius = 0.5f, Transform? parent = null)
    {
        var obj = new SceneObject(name, scene.Engine, parent);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public enum OutsideMove { Position, Parent, NewParent }

    /// <summary>
    /// Between two frames something else puts an agent right next to a standing one: the standing
    /// one, updated first, steps out of it where it is now, and the moved one steps on from there
    /// (not from the place the navigation last saw it at).
    /// </summary>
    [Theory]
    [InlineData(OutsideMove.Position)]
    [InlineData(OutsideMove.Parent)]
    [InlineData(OutsideMove.NewParent)]
    public void An_agent_moved_from_outside_steps_from_its_new_place_and_is_kept_apart_from_there(OutsideMove move)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var holder = new SceneObject("holder", scene.Engine);
        var still = Agent(scene, "still", new Vector3(5, 0, 0));
        var moved = Agent(scene, "moved", Vector3.Zero, parent: holder.Transform);
        scene.Engine.Tick(PhysicsScene.Frame);

        var put = new Vector3(5.3f, 0, 0);
        switch (move)
        {
            case OutsideMove.Position:
                moved.Transform.Position = put;
                break;
            case OutsideMove.Parent:
                holder.Transform.Position = put;
                break;
            case OutsideMove.NewParent:
                var other = new SceneObject("other holder", scene.Engine);
                other.Transform.SetPositionAndRotation(put, Rotations.Euler(0, 90, 0));
                moved.Transform.SetParent(other.Transform, worldPositionStays: false);
                moved.Transform.LocalPosition = Vector3.Zero;
                break;
        }
        scene.Engine.Tick(PhysicsScene.Frame);

        Assert.True(FlatDistance(moved.Transform.Position, put) < 1e-3f, $"moved agent at {moved.Transform.Position}, put at {put}");
        var gap = FlatDistance(still.Transform.Position, moved.Transform.Position);
        Assert.True(gap >= still.Radius + moved.Radius - 1e-3f, $"agents {gap} apart");
    }

    /// <summary>A standing agent carried by a walking one stays where its carrier takes it.</summary>
    [Fact]
    public void An_agent_carried_by_a_walking_agent_stands_at_its_place_on_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var carrier = Agent(scene, "carrier", Vector3.Zero);
        var rider = Agent(scene, "rider", new Vector3(0, 0, -2), 0.2f, carrier.Transform);
        carrier.UpdateRotation = false;
        scene.Engine.Tick(PhysicsScene.Frame);
        carrier.SetDestination(new Vector3(10, 0, 0));

        scene.Run(1f);

        Assert.True(carrier.Transform.Position.X > 1f, $"carrier at {carrier.Transform.Position}");
        var offset = rider.Transform.Position - carrier.Transform.Position;
        Assert.True(Vector3.Distance(offset, new Vector3(0, 0, -2)) < 1e-3f, $"rider {offset} from its carrier");
    }

    /// <summary>An agent's turn starts from the rotation its transform has, also after its parent turned it.</summary>
    [Fact]
    public void A_turn_starts_from_where_a_turned_parent_left_the_agent_facing()
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var holder = new SceneObject("holder", scene.Engine);
        var agent = Agent(scene, "unit", Vector3.Zero, parent: holder.Transform);
        scene.Engine.Tick(PhysicsScene.Frame);
        agent.SetDestination(new Vector3(20, 0, 0));
        scene.Run(1f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);

        holder.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var turned = agent.Transform.Rotation;
        scene.Engine.Tick(PhysicsScene.Frame);

        var angle = Rotations.Angle(turned, agent.Transform.Rotation);
        Assert.True(angle <= agent.AngularSpeed * PhysicsScene.Frame + 0.1f, $"turned {angle} degrees in one frame");
    }

    /// <summary>
    /// An upright agent's turn is worked out about the vertical alone: it must come out as the
    /// general turn towards the look rotation does, on either side, across the half turn behind,
    /// and whether the most allowed reaches the target or not.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-90f)]
    [InlineData(170f)]
    [InlineData(-179.5f)]
    public void An_upright_turn_matches_the_general_turn(float fromYaw)
    {
        using var scene = new PhysicsScene();
        var crowd = scene.Engine.Navigation.Crowd;
        var from = Rotations.Euler(0, fromYaw, 0);
        foreach (var towards in new[] { 0f, 5f, 100f, -100f, 180f, -179f, 10.5f, fromYaw + 1f, fromYaw - 178f })
        foreach (var most in new[] { 0f, 2f, 45f, 120f, 179f })
        {
            var radians = towards * MathF.PI / 180f;
            var flat = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians)) * 2.5f;
            var general = Rotations.RotateTowards(from, Rotations.LookRotation(flat), most);
            var upright = crowd.Turned(from, flat, most);
            Assert.True(Rotations.Angle(general, upright) < 0.02f,
                $"from {fromYaw} towards {towards} by {most}: {upright}, the general turn gives {general}");
            Assert.Equal(0f, upright.X);
            Assert.Equal(0f, upright.Z);
        }
    }

    /// <summary>
    /// Disabled, an agent is not stepped and stands; enabled again, it walks on from where it was
    /// on its path (not back to corners it had passed) and reaches the goal.
    /// </summary>
    [Fact]
    public void An_agent_disabled_and_enabled_again_keeps_its_place_on_its_path()
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        scene.Box("wall", new Vector3(0, 1, 5), new Vector3(8, 2, 0.5f));
        var agent = Agent(scene, "unit", Vector3.Zero, 0.4f);
        scene.Engine.Tick(PhysicsScene.Frame);
        var goal = new Vector3(0, 0, 10);
        agent.SetDestination(goal);
        Assert.True(agent.Corners.Count > 1);
        var first = agent.Corners[0];
        var frames = 0;
        while (FlatDistance(agent.Transform.Position, first) > 0.5f && frames++ < 600) scene.Engine.Tick(PhysicsScene.Frame);
        scene.Run(0.3f);
        var remaining = agent.RemainingDistance;
        var at = agent.Transform.Position;

        agent.Enabled = false;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        scene.Run(0.5f);
        Assert.Equal(at, agent.Transform.Position);
        agent.Enabled = true;

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(remaining, agent.RemainingDistance, 3);
        scene.Run(8f);
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.2f, $"agent at {agent.Transform.Position}");
    }

    /// <summary>Destroys one object during the frame's updates.</summary>
    sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;

        protected override void Update()
        {
            if (Target == null) return;
            Destroy(Target);
            Target = null;
        }
    }

    /// <summary>
    /// An agent destroyed during the updates is gone at the frame's end: the others walk on with
    /// their own paths and speeds, and one sent to where it stood reaches that spot.
    /// </summary>
    [Fact]
    public void An_agent_destroyed_mid_frame_leaves_the_others_their_own_state()
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var a = Agent(scene, "a", new Vector3(-6, 0, 0));
        var destroyer = new SceneObject("destroyer", scene.Engine).AddComponent<Destroyer>();
        var b = Agent(scene, "b", new Vector3(0, 0, 0));
        var c = Agent(scene, "c", new Vector3(6, 0, 0));
        a.Speed = 2f;
        c.Speed = 5f;
        scene.Engine.Tick(PhysicsScene.Frame);
        var goalA = new Vector3(-6, 0, 8);
        a.SetDestination(goalA);
        b.SetDestination(new Vector3(0, 0, 8));
        c.SetDestination(new Vector3(6, 0, 8));
        scene.Run(0.3f);

        destroyer.Target = b.SceneObject;
        scene.Engine.Tick(PhysicsScene.Frame);
        var left = b.Transform.Position;
        Assert.Equal(new[] { a, c }, scene.Engine.Navigation.Agents);
        c.SetDestination(left);
        scene.Run(1f);
        Assert.InRange(a.Velocity.Length(), 1.9f, 2.01f);
        scene.Run(5f);

        Assert.True(FlatDistance(a.Transform.Position, goalA) < 0.2f, $"a at {a.Transform.Position}");
        Assert.True(FlatDistance(c.Transform.Position, left) < 0.2f, $"c at {c.Transform.Position}, b left {left}");
    }

    /// <summary>
    /// The slot a disabled agent leaves is handed to the next one enabled: that one starts as
    /// itself, standing, without a path, facing as its transform does, at its own speed.
    /// </summary>
    [Fact]
    public void An_agent_given_a_freed_slot_starts_clean()
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var first = Agent(scene, "first", Vector3.Zero);
        scene.Engine.Tick(PhysicsScene.Frame);
        first.SetDestination(new Vector3(-20, 0, 5));
        scene.Run(1f);
        Assert.True(first.Velocity.Length() > 3f);
        first.Enabled = false;

        var next = Agent(scene, "next", new Vector3(10, 0, 10));
        next.Transform.Rotation = Rotations.Euler(0, 30, 0);
        var facing = next.Transform.Rotation;
        next.Speed = 1f;
        scene.Engine.Tick(PhysicsScene.Frame);

        Assert.Equal(new[] { next }, scene.Engine.Navigation.Agents);
        Assert.Equal(Vector3.Zero, next.Velocity);
        Assert.False(next.HasPath);
        Assert.Equal(new Vector3(10, 0, 10), next.Transform.Position);
        Assert.Equal(facing, next.Transform.Rotation);
        next.SetDestination(new Vector3(10, 0, 20));
        scene.Run(2f);
        Assert.InRange(next.Velocity.Length(), 0.9f, 1.001f);
        Assert.True(Vector3.Dot(next.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    /// <summary>
    /// Agents come and go and plan paths of every length, over and over, so the navigation's
    /// store of corners is handed out, freed and packed many times: each agent still walks
    /// towards its own path's first corner.
    /// </summary>
    [Fact]
    public void Every_agent_walks_its_own_path_as_paths_come_and_go()
    {
        using var scene = new PhysicsScene();
        const int count = 48;
        const float spacing = 12f;
        scene.Floor(count * spacing + 40f);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var x = (i - count / 2) * spacing;
            // Walls of a few widths and shapes ahead of each agent: paths of one to several corners.
            if (i % 3 > 0) scene.Box("wall", new Vector3(x + (i % 4 - 1.5f), 1, 4), new Vector3(2f + i % 5 * 1.5f, 2, 0.5f));
            if (i % 3 == 2) scene.Box("wing", new Vector3(x - 2.5f, 1, 6), new Vector3(0.5f, 2, 4));
            agents.Add(Agent(scene, "unit" + i, new Vector3(x, 0, 0), 0.4f));
        }
        scene.Engine.Tick(PhysicsScene.Frame);
        var random = new Random(7);

        for (var round = 0; round < 40; round++)
        {
            var sent = new List<(NavAgent Agent, Vector3 From)>();
            for (var i = 0; i < count; i++)
            {
                var agent = agents[i];
                var roll = random.Next(4);
                if (roll == 0) agent.Enabled = !agent.Enabled;
                if (!agent.Enabled || roll != 1) continue;
                var home = new Vector3((i - count / 2) * spacing, 0, 0);
                agent.Warp(home);
                agent.SetDestination(home + new Vector3(random.Next(-3, 4), 0, 8 + random.Next(4)));
                sent.Add((agent, home));
            }
            scene.Engine.Tick(PhysicsScene.Frame);
            foreach (var (agent, from) in sent)
            {
                var toCorner = Vector3.Normalize(new Vector3(agent.Corners[0].X - from.X, 0, agent.Corners[0].Z - from.Z));
                var heading = Vector3.Normalize(agent.Velocity);
                Assert.True(Vector3.Dot(toCorner, heading) > 0.999f,
                    $"round {round}: {agent.Name} heads {heading}, its first corner lies {toCorner}");
            }
            scene.Run(0.1f);
        }
    }

    public enum Setting { Speed, IsStopped, StoppingDistance, UpdateRotation }

    /// <summary>A setting changed while the agent walks is obeyed by its next steps.</summary>
    [Theory]
    [InlineData(Setting.Speed)]
    [InlineData(Setting.IsStopped)]
    [InlineData(Setting.StoppingDistance)]
    [InlineData(Setting.UpdateRotation)]
    public void A_setting_changed_while_walking_is_obeyed(Setting setting)
    {
        using var scene = new PhysicsScene();
        scene.Floor(80f);
        var agent = Agent(scene, "unit", Vector3.Zero);
        scene.Engine.Tick(PhysicsScene.Frame);
        var goal = new Vector3(20, 0, 0);
        agent.SetDestination(goal);
        scene.Run(0.5f);
        var facing = agent.Transform.Rotation;

        switch (setting)
        {
            case Setting.Speed: agent.Speed = 1f; break;
            case Setting.IsStopped: agent.IsStopped = true; break;
            case Setting.StoppingDistance: agent.StoppingDistance = 17f; break;
            case Setting.UpdateRotation:
                agent.UpdateRotation = false;
                agent.SetDestination(goal = new Vector3(0, 0, 20));
                break;
        }
        scene.Run(3f);

        switch (setting)
        {
            case Setting.Speed:
                Assert.InRange(agent.Velocity.Length(), 0.9f, 1.001f);
                break;
            case Setting.IsStopped:
                Assert.True(agent.Velocity.Length() < 0.05f, $"still walking at {agent.Velocity}");
                break;
            case Setting.StoppingDistance:
                Assert.InRange(FlatDistance(agent.Transform.Position, goal), 16.85f, 17.15f);
                break;
            case Setting.UpdateRotation:
                Assert.True(agent.Velocity.Length() > 1f);
                Assert.Equal(facing, agent.Transform.Rotation);
                break;
        }
    }

    /// <summary>
    /// Agents step in the engine's update order (the order their objects were made), whatever
    /// order they were enabled in: of two standing on one another, the first made steps out of
    /// the second, which then has nothing to step out of.
    /// </summary>
    [Fact]
    public void Agents_step_in_update_order_not_the_order_they_were_enabled()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var made = Agent(scene, "made first", Vector3.Zero);
        made.Enabled = false;
        var enabled = Agent(scene, "enabled first", new Vector3(0.2f, 0, 0));
        made.Enabled = true;
        Assert.Equal(new[] { enabled, made }, scene.Engine.Navigation.Agents);

        scene.Engine.Tick(PhysicsScene.Frame);

        Assert.Equal(new Vector3(0.2f, 0, 0), enabled.Transform.Position);
        Assert.True(FlatDistance(made.Transform.Position, enabled.Transform.Position) >= 1f - 1e-3f, $"made first at {made.Transform.Position}");
    }
}
