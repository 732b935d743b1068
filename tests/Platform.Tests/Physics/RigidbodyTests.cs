/*
 * Runs bodies through whole engine steps and checks what game code sees of them: resting and
 * sleeping, waking, forces, drag, constraints, kinematic moves and pushes. Each test sets up its
 * own scene, advances it with Run or with single Ticks, then reads the body's state. Single Ticks
 * of 0.02 are used where the expected number depends on the step length. Several tests first wait
 * for a body to sleep and assert it, because the wake-up they check means nothing otherwise.
 */
using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Body_dropped_on_a_floor_comes_to_rest_with_exactly_zero_velocity(string shape)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var obj = new SceneObject("key", scene.Engine);
        obj.Transform.SetPositionAndRotation(new Vector3(0, 3, 0), Rotations.Euler(0, 30, 0));
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            case "box": obj.AddComponent<BoxCollider>(); break;
            default: obj.AddComponent<CapsuleCollider>(); break;
        }
        var body = obj.AddComponent<Rigidbody>();
        body.AngularVelocity = new Vector3(0, 3, 0);

        scene.Run(3f);

        Assert.True(body.IsSleeping);
        // Exact equality is intended: a sleeping body must report true zero, not a small leftover
        // speed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Measuring the bottom of the bounds lets one check serve all three shapes, whatever
        // height their centres rest at.
        var bottom = obj.GetComponent<Collider>()!.Bounds.Min.Y;
        Assert.InRange(bottom, -0.02f, 0.02f);
    }

    /// <summary>
    /// The shield has no Rigidbody of its own, so the body it reports depends on its parents alone.
    /// Each change of parent is followed by a short run before the check.
    /// </summary>
    [Fact]
    public void A_collider_parented_under_a_body_mid_game_joins_it_and_leaves_it_when_unparented()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("ball", new Vector3(0, 0.5f, 0));
        var shield = scene.Sphere("shield", new Vector3(5, 2, 0), 0.3f);
        scene.Run(0.5f);
        Assert.Null(shield.AttachedRigidbody);

        shield.Transform.SetParent(ball.Transform);
        scene.Run(0.1f);
        Assert.Same(ball, shield.AttachedRigidbody);

        shield.Transform.SetParent(null);
        scene.Run(0.1f);
        Assert.Null(shield.AttachedRigidbody);
    }

    [Fact]
    public void Sleeping_body_wakes_when_a_force_is_added_and_when_its_floor_goes()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var ball = scene.Ball("ball", new Vector3(0, 0.5f, 0));
        scene.Run(1f);
        Assert.True(ball.IsSleeping);

        ball.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        // Checked before any step runs: adding the force must wake the body at once.
        Assert.False(ball.IsSleeping);
        scene.Run(2f);
        Assert.True(ball.IsSleeping);

        // Nothing touches the ball itself here; losing its support has to wake it, and falling
        // below the floor's level shows that it really moves.
        floor.SceneObject.SetActive(false);
        scene.Run(0.5f);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Position.Y < 0);
    }

    /// <summary>
    /// VelocityChange ignores mass and step, and Impulse divides by mass (2 / 4 = 0.5).
    /// Acceleration multiplies by the step (100 * 0.02 = 2), and Force does both (100 * 0.02 / 4 =
    /// 0.5).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, 2f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 2f)]
    [InlineData(ForceMode.Force, 4f, 100f, 0.5f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball("ball", Vector3.Zero);
        body.UseGravity = false;
        body.Mass = mass;
        scene.Engine.Tick(0.02f);

        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one step follows the force, so Force and Acceleration act for 0.02 seconds; more
        // steps would change the expected speeds.
        scene.Engine.Tick(0.02f);

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.True(body.Position.X > 0);
    }

    [Fact]
    public void Drag_slows_a_coasting_body()
    {
        using var scene = new PhysicsScene();
        var free = scene.Ball("free", new Vector3(0, 0, 0));
        // The balls travel side by side, 5 apart on Z, so they cannot touch and drag is the only
        // difference between them.
        var dragged = scene.Ball("dragged", new Vector3(0, 0, 5));
        foreach (var b in new[] { free, dragged }) { b.UseGravity = false; b.Velocity = new Vector3(4, 0, 0); }
        dragged.Drag = 2f;

        scene.Run(1f);

        Assert.Equal(4f, free.Velocity.X, 3);
        // Smooth decay over one second would leave 4 * e^-2, about 0.54; the range leaves room for
        // decay applied step by step.
        Assert.InRange(dragged.Velocity.X, 0.3f, 1f);
        Assert.True(dragged.Position.X < free.Position.X);
    }

    [Fact]
    public void Frozen_rotation_and_position_axes_stay_put()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball("ball", new Vector3(0, 5, 0));
        var start = Rotations.Euler(0, 45, 0);
        body.Transform.Rotation = start;
        // Gravity stays on, so the frozen Y axis has to hold the ball at 5 against it, while the
        // free X axis still carries it about 1 unit in the second.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        body.AngularVelocity = new Vector3(2, 2, 2);
        body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);

        scene.Run(1f);

        Assert.True(Rotations.Angle(start, body.Rotation) < 0.01f);
        Assert.Equal(5f, body.Position.Y, 4);
        Assert.True(body.Position.X > 0.9f);
    }

    // A step reads a body at the root from its local placement and others from their world one;
    // either way a move by game code between steps, of the body or of what it hangs under, counts.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sleeping_body_put_elsewhere_by_game_code_wakes_and_falls_from_there(bool underParent)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var holder = new SceneObject("holder", scene.Engine);
        var ball = scene.Ball("ball", new Vector3(0, 0.5f, 0));
        if (underParent) ball.Transform.SetParent(holder.Transform);
        scene.Run(2f);
        Assert.True(ball.IsSleeping);

        // Under the holder, the ball's own local placement does not change, so the move can be
        // noticed only through its world placement.
        var moved = underParent ? holder.Transform : ball.Transform;
        moved.Position += new Vector3(3f, 2f, 0);
        // After 0.1 seconds the ball is awake and still falling; the later run lets it land 3
        // units along at its resting height of 0.5.
        scene.Run(0.1f);
        Assert.False(ball.IsSleeping);
        scene.Run(2f);

        Assert.Equal(3f, ball.Position.X, 3);
        Assert.Equal(0.5f, ball.Position.Y, 2);
    }

    /// <summary>
    /// Moving 0.5 in a step of 0.02 gives 25 units per second. A start of -0f compares equal to 0f
    /// though its bits differ, and it must give the same speed.
    /// </summary>
    [Theory]
    [InlineData(false, -0f)]
    [InlineData(false, 2f)]
    [InlineData(true, -0f)]
    public void Kinematic_body_reports_the_speed_of_its_requested_move(bool underParent, float startX)
    {
        using var scene = new PhysicsScene();
        var holder = new SceneObject("holder", scene.Engine);
        holder.Transform.Position = new Vector3(5f, 0, 0);
        var body = scene.Ball("mover", new Vector3(startX, 1f, 0));
        body.IsKinematic = true;
        // Without keeping the world position, the start X becomes an offset from the holder at x =
        // 5. That is why start is read only after this line.
        if (underParent) body.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var start = body.Position;

        body.MovePosition(start + new Vector3(0.5f, 0, 0));
        scene.Engine.Tick(0.02f);

        // The position must match exactly, with no tolerance, also when it goes through a parent.
        Assert.Equal(start + new Vector3(0.5f, 0, 0), body.Position);
        Assert.Equal(25f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void Kinematic_body_goes_where_MovePosition_says_and_pushes_a_dynamic_one()
    {
        using var scene = new PhysicsScene();
        var pusher = scene.Ball("pusher", new Vector3(0, 0, 0));
        pusher.IsKinematic = true;
        var pushed = scene.Ball("pushed", new Vector3(1.2f, 0, 0));
        pushed.UseGravity = false;

        for (var i = 1; i <= 50; i++)
        {
            // The target is worked out from i rather than added up, so rounding does not build up
            // and the last one is exactly 2.
            pusher.MovePosition(new Vector3(i * 0.04f, 0, 0));
            scene.Engine.Tick(0.02f);
        }

        Assert.Equal(new Vector3(2f, 0, 0), pusher.Position);
        // Two balls of radius 0.5 touch with centres 1 apart; 0.97 allows a slight overlap while
        // the push goes on.
        Assert.True(pushed.Position.X >= pusher.Position.X + 0.97f, $"pushed at {pushed.Position}");
    }

    [Fact]
    public void Ball_rolls_off_a_sleeping_ball_when_hit()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var resting = scene.Ball("resting", new Vector3(0, 0.5f, 0));
        scene.Run(1f);
        Assert.True(resting.IsSleeping);

        var thrown = scene.Ball("thrown", new Vector3(-3, 0.5f, 0));
        thrown.AddForce(new Vector3(6, 0, 0), ForceMode.VelocityChange);
        // At speed 6 the thrown ball closes the 2 unit gap in about a third of a second, which
        // leaves the rest of the run for the struck ball to wake and roll.
        scene.Run(0.6f);

        Assert.True(resting.Position.X > 0.2f, $"resting at {resting.Position}");
    }
}
