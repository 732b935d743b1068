using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

/// <summary>
/// A creature's walks are stepped by the scene's one pass, not by routines of their own: what
/// stopped or kept a routine going must stop or keep a walk going the same way.
/// </summary>
public class CreatureWalkTests
{
    public enum Interruption { Deactivated, DeactivatedAndBackInTheSameFrame, ParentDeactivated, BehaviourDisabled, Destroyed }

    [Theory]
    [InlineData(Interruption.Deactivated, false)]
    [InlineData(Interruption.DeactivatedAndBackInTheSameFrame, false)]
    [InlineData(Interruption.ParentDeactivated, false)]
    [InlineData(Interruption.BehaviourDisabled, true)]
    [InlineData(Interruption.Destroyed, false)]
    public void A_walk_ends_when_its_creature_goes_inactive_or_is_destroyed_and_only_then(Interruption how, bool walksOn)
    {
        using var level = new CombatLevel();
        var holder = level.Scene.Object("Holder");
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(0f, 0f, 8f));
        creature.Transform.SetParent(holder.Transform);
        var target = level.Scene.Object("Target");
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        creature.Move(target.Transform, null);
        level.Scene.Step(2);
        Assert.Equal(1, creature.WalksUnderWay);

        switch (how)
        {
            case Interruption.Deactivated: creature.SceneObject.SetActive(false); break;
            case Interruption.DeactivatedAndBackInTheSameFrame:
                creature.SceneObject.SetActive(false);
                creature.SceneObject.SetActive(true);
                break;
            case Interruption.ParentDeactivated: holder.SetActive(false); break;
            case Interruption.BehaviourDisabled: creature.Enabled = false; break;
            case Interruption.Destroyed: level.Engine.Destroy(creature.SceneObject); break;
        }
        var before = creature.Transform.Position;
        level.Scene.Step(5);

        Assert.Equal(walksOn, creature.WalksUnderWay == 1);
        if (how != Interruption.Destroyed) Assert.Equal(walksOn, creature.Transform.Position.Z > before.Z + 0.1f);
        // Ended walks went back to the creature: sent again, it walks with what it has.
        if (how is Interruption.DeactivatedAndBackInTheSameFrame)
        {
            creature.Move(target.Transform, null);
            level.Scene.Step(3);
            Assert.True(creature.Transform.Position.Z > before.Z + 0.1f);
        }
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_creature_destroyed_by_another_creatures_arrival_in_the_same_pass_takes_no_step_after_it()
    {
        using var level = new CombatLevel();
        var victim = level.Spawn(CreatureTemplate.Prefab, new Vector3(5f, 0f, 5f));
        var killer = level.Spawn(CreatureTemplate.Prefab, new Vector3(0f, 0f, 5f));
        var far = level.Scene.Object("Far");
        far.Transform.Position = new Vector3(5f, 0f, 40f);
        var near = level.Scene.Object("Near");
        near.Transform.Position = new Vector3(0f, 0f, 5.2f);
        level.Scene.Step();
        victim.Move(far.Transform, null);
        // The killer arrives within a few steps and destroys the victim from its arrival: the
        // victim's walk is later in the pass, and an object destroyed is still stepped until the
        // frame ends, as its routine was.
        killer.Move(near.Transform, () => level.Engine.Destroy(victim.SceneObject));
        Assert.True(level.Scene.StepUntil(() => victim.IsDestroyed, 60));
        var at = victim.Transform.Position;
        level.Scene.Step(5);

        Assert.Equal(at, victim.Transform.Position);
        Assert.Equal(0, victim.WalksUnderWay);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_creature_re_parented_under_a_moved_holder_walks_on_from_where_it_stands_in_the_world()
    {
        using var level = new CombatLevel();
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(0f, 0f, 8f));
        var target = level.Scene.Object("Target");
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        creature.Move(target.Transform, null);
        level.Scene.Step(3);
        var holder = level.Scene.Object("Holder");
        holder.Transform.Position = new Vector3(6f, 0f, 0f);
        holder.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var world = creature.Transform.Position;
        creature.Transform.SetParent(holder.Transform, worldPositionStays: true);

        level.Scene.Step(10);

        var now = creature.Transform.Position;
        Assert.InRange(now.X, world.X - 0.05f, world.X + 0.05f);
        Assert.InRange(now.Z - world.Z, 10 * Creature.MOVE_SPEED / 60f - 0.06f, 10 * Creature.MOVE_SPEED / 60f + 0.06f);
        var forward = creature.Transform.Forward;
        Assert.True(forward.Z > 0.9f, $"facing {forward}");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
    [Fact]
    public void A_walk_whose_arrival_throws_ends_alone_and_the_walks_after_it_step_on_in_the_same_pass()
    {
        using var level = new CombatLevel();
        var before = level.Spawn(CreatureTemplate.Prefab, new Vector3(-4f, 0f, 5f));
        var thrower = level.Spawn(CreatureTemplate.Prefab, new Vector3(0f, 0f, 5f));
        var after = level.Spawn(CreatureTemplate.Prefab, new Vector3(4f, 0f, 5f));
        var far = level.Scene.Object("Far");
        far.Transform.Position = new Vector3(0f, 0f, 60f);
        var near = level.Scene.Object("Near");
        near.Transform.Position = new Vector3(0f, 0f, 5.2f);
        level.Scene.Step();
        before.Move(far.Transform, null);
        thrower.Move(near.Transform, () => throw new InvalidOperationException("arrival went wrong"));
        after.Move(far.Transform, null);

        // The walks before and after the thrower go side by side: the one after it must not lose
        // the step in which the thrower's arrival threw.
        var start = after.Transform.Position.Z;
        for (var frame = 0; frame < 20; frame++)
        {
            level.Scene.Step();
            var ahead = after.Transform.Position.Z - before.Transform.Position.Z;
            Assert.True(MathF.Abs(ahead) < 1e-4f, $"frame {frame}: the walk after the thrower is {ahead} m ahead of the one before it");
        }
        Assert.True(after.Transform.Position.Z > start + 0.5f);

        Assert.Equal(1, level.Engine.ExceptionCount);
        Assert.Equal(0, thrower.WalksUnderWay);
        Assert.Equal(1, after.WalksUnderWay);
        // The creature walks again when sent: its ended walk went back to it.
        thrower.Move(far.Transform, null);
        var at = thrower.Transform.Position.Z;
        level.Scene.Step(3);
        Assert.True(thrower.Transform.Position.Z > at);
    }
    [Fact]
    public void A_creature_halted_by_an_arrival_earlier_in_the_pass_takes_no_step_there_after_the_arrivals_grew_the_walks()
    {
        using var level = new CombatLevel();
        var near = level.Scene.Object("Near");
        near.Transform.Position = new Vector3(0f, 0f, 6f);
        var far = level.Scene.Object("Far");
        far.Transform.Position = new Vector3(20f, 0f, 60f);
        // Seventy arrive in the same step, each starting a follow walk from inside the pass: the
        // pass's walks outgrow the room they had, and the victim's walk comes after them all.
        var arrivals = new List<Creature>();
        for (var i = 0; i < 70; i++)
        {
            var angle = i * MathF.Tau / 70f;
            arrivals.Add(level.Spawn(CreatureTemplate.Prefab, near.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.6f));
        }
        var victim = level.Spawn(CreatureTemplate.Prefab, new Vector3(20f, 0f, 5f));
        level.Scene.Step();
        var halted = false;
        // The last to arrive halts the victim, once the others' follow walks have grown the walks.
        for (var i = 0; i < arrivals.Count - 1; i++) arrivals[i].Move(near.Transform, null);
        arrivals[^1].Move(near.Transform, () => { victim.Halt(); halted = true; });
        victim.Move(far.Transform, null);
        Assert.True(level.Scene.StepUntil(() => halted, 120));
        var at = victim.Transform.Position;

        level.Scene.Step(10);

        Assert.Equal(at, victim.Transform.Position);
        Assert.Equal(0, victim.WalksUnderWay);
        Assert.All(arrivals, a => Assert.True(a.IsFollowing));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
