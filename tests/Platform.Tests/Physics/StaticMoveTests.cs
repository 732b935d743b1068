using System.Numerics;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// A collider without a body that moves between steps is refiled alone (no rebuild of every
/// static) when it keeps to the grid as built: the step must still see it where it is now, and
/// still wake what rests on it or near where it was, whether it moved within its cells, into
/// other cells, or far away, and whether or not a query read its shape before the step did.
/// </summary>
public class StaticMoveTests
{
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.05f, true)]
    [InlineData(1.5f, false)]
    [InlineData(1.5f, true)]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    public void A_moved_static_wakes_a_sleeper_on_it_and_is_met_where_it_now_is(float shift, bool queryFirst)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // Apart from the floor's reach, so only the shelf holds the ball up.
        var shelf = scene.Box("shelf", new Vector3(0, 2.5f, 0), new Vector3(1.5f, 1f, 1.5f));
        var ball = scene.Ball("ball", new Vector3(0, 3.5f, 0), 0.25f);
        var zone = scene.Sphere("zone", new Vector3(8, 0.5f, 8), 0.5f, trigger: true);
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var walker = scene.Sphere("walker", new Vector3(-8, 0.5f, -8), 0.3f);
        var walkerBody = walker.SceneObject.AddComponent<Rigidbody>();
        walkerBody.IsKinematic = true;
        scene.Run(2f);
        Assert.True(ball.IsSleeping);

        shelf.Transform.Position += new Vector3(shift, 0, 0);
        // The zone jumps onto the standing walker: only its move can bring the pair about.
        zone.Transform.Position = walker.Transform.Position;
        if (queryFirst)
        {
            Assert.True(scene.Physics.Raycast(shelf.Transform.Position + new Vector3(0.6f, 5, 0), -Vector3.UnitY, out var hit));
            Assert.Same(shelf, hit.Collider);
            Assert.NotEmpty(scene.Physics.OverlapSphere(walker.Transform.Position, 0.1f));
        }
        scene.Engine.Tick(PhysicsScene.Frame);
        scene.Engine.Tick(PhysicsScene.Frame);

        Assert.False(ball.IsSleeping);
        Assert.Equal(new[] { "enter walker" }, log.Events);
        scene.Run(2f);
        // Still on the shelf after a small shift; fallen to the floor once the shelf is gone from under it.
        var expectedHeight = shift < 1f ? 3.25f : 0.25f;
        Assert.InRange(ball.Position.Y, expectedHeight - 0.05f, expectedHeight + 0.05f);
    }
}
