/*
 * Follows trigger enter and exit events as listeners on the scene's objects receive them, using
 * TriggerLog to compare the exact sequence of entries. The tests cover which kinds of visitor
 * trigger a static zone, what happens to a pair when one side goes away, and how ignored layers
 * and throwing listeners are handled. Events come from engine steps, so each change is followed by
 * a Tick or Run before the log is read. Balls have gravity turned off because there is no floor to
 * keep them in the zone.
 */
using System.Numerics;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Tests.Physics;

public class TriggerTests
{
    public enum Visitor { DynamicBody, KinematicBody, StaticCollider, TriggerWithBody }

    /// <summary>
    /// With no body on either side, as for StaticCollider, no event is expected. One body is
    /// enough, whether dynamic, kinematic or on a trigger.
    /// </summary>
    [Theory]
    [InlineData(Visitor.DynamicBody, new[] { "enter visitor", "exit visitor" })]
    [InlineData(Visitor.KinematicBody, new[] { "enter visitor", "exit visitor" })]
    [InlineData(Visitor.TriggerWithBody, new[] { "enter visitor", "exit visitor" })]
    [InlineData(Visitor.StaticCollider, new string[0])]
    public void Visitor_passing_through_a_static_zone_enters_and_exits_once(Visitor kind, string[] expected)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Sphere("zone", Vector3.Zero, radius: 1f, trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var visitor = scene.Sphere("visitor", new Vector3(-3, 0, 0), 0.25f, trigger: kind == Visitor.TriggerWithBody);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();
        Rigidbody? body = null;
        if (kind != Visitor.StaticCollider)
        {
            body = visitor.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = kind == Visitor.KinematicBody;
        }

        // The radii 1 and 0.25 overlap while x is between -1.25 and 1.25, so steps of 0.1 spend
        // many ticks inside. A pair reported again on each of them would show up as extra enters.
        for (var x = -3f; x <= 3f; x += 0.1f)
        {
            if (body != null) body.MovePosition(new Vector3(x, 0, 0));
            else visitor.Transform.Position = new Vector3(x, 0, 0);
            scene.Engine.Tick(0.02f);
        }

        Assert.Equal(expected, zoneLog.Events);
        // Both objects must hear of the pair, each naming the other, so the visitor's log is the
        // zone's with the name swapped.
        Assert.Equal(expected.Select(e => e.Replace("visitor", "zone")), visitorLog.Events);
    }

    public enum Ending { Deactivated, ColliderDisabled, Destroyed }

    [Theory]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.ColliderDisabled)]
    [InlineData(Ending.Destroyed)]
    public void Pair_ends_silently_when_the_visitor_goes_away_and_starts_afresh_when_it_returns(Ending ending)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Sphere("zone", Vector3.Zero, radius: 1f, trigger: true);
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var visitor = scene.Ball("visitor", Vector3.Zero, 0.25f);
        visitor.UseGravity = false;
        scene.Run(0.1f);
        Assert.Equal(new[] { "enter visitor" }, log.Events);

        // Fetched while the visitor is still whole, since two of the endings switch this same
        // collider back on later.
        var collider = visitor.GetComponent<Collider>()!;
        switch (ending)
        {
            case Ending.Deactivated: visitor.SceneObject.SetActive(false); break;
            case Ending.ColliderDisabled: collider.Enabled = false; break;
            case Ending.Destroyed: scene.Engine.Destroy(visitor.SceneObject); break;
        }
        scene.Run(0.1f);
        // The log is unchanged, so the pair ended without an exit event, and the count of zero
        // shows that it is no longer held either.
        Assert.Equal(new[] { "enter visitor" }, log.Events);
        Assert.Equal(0, scene.Physics.TriggerPairCount);

        if (ending == Ending.Destroyed)
        {
            // A destroyed visitor cannot be switched back on, so a new ball of the same name takes
            // its place and the final log reads the same for all endings.
            scene.Ball("visitor", Vector3.Zero, 0.25f).UseGravity = false;
        }
        else
        {
            // Both switches are set whichever one was turned off; the other is already on.
            visitor.SceneObject.SetActive(true);
            collider.Enabled = true;
        }
        scene.Run(0.1f);
        // The second enter shows that the returning visitor starts a new pair instead of resuming
        // the old one.
        Assert.Equal(new[] { "enter visitor", "enter visitor" }, log.Events);
    }

    [Fact]
    public void A_collider_made_right_after_another_went_away_at_the_same_spot_gets_its_own_enter()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Sphere("zone", Vector3.Zero, radius: 1f, trigger: true);
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var first = scene.Ball("first", Vector3.Zero, 0.25f);
        first.UseGravity = false;
        scene.Run(0.1f);

        scene.Engine.Destroy(first.SceneObject);
        // One tick separates the removal from the new ball, which then appears in the same place
        // with the same size. If it were mistaken for the first, the pair would seem to continue
        // and its enter would be lost.
        scene.Engine.Tick(PhysicsScene.Frame);
        scene.Ball("second", Vector3.Zero, 0.25f).UseGravity = false;
        scene.Run(0.1f);

        Assert.Equal(new[] { "enter first", "enter second" }, log.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_never_trigger_and_a_throwing_listener_does_not_stop_the_others()
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(3, 4);
        var zone = scene.Sphere("zone", Vector3.Zero, radius: 1f, trigger: true);
        // Added to the same object as the log, so both listeners are due the same enter event.
        zone.SceneObject.AddComponent<Thrower>();
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var ignored = scene.Ball("ignored", Vector3.Zero, 0.25f);
        ignored.UseGravity = false;
        ignored.SceneObject.Layer = 4;
        // Layers are set after the colliders exist but before the first step, which must already
        // go by the new ones.
        zone.SceneObject.Layer = 3;
        var seen = scene.Ball("seen", new Vector3(0.2f, 0, 0), 0.25f);
        seen.UseGravity = false;

        scene.Run(0.1f);

        Assert.Equal(new[] { "enter seen" }, log.Events);
        // One exception matches the one enter for the seen ball; an enter for the ignored ball
        // would have made it two.
        Assert.Equal(1, scene.Engine.ExceptionCount);
    }

    /// <summary>
    /// Fails on enter only, so the exception count equals the number of enters delivered to it.
    /// </summary>
    sealed class Thrower : Keykeepers.Platform.Scene.Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("listener bug");
    }
}
