/*
 * Checks what a Building does while the character stands at it: spawn creatures, call followers
 * in, or throw items in bursts. Place builds one with the wanted flags in a CombatLevel, and tests
 * switch it on with SetCanBuild and off with SetCannotBuild, then step time and count the results.
 * The timings rest on an action every 1.2 seconds, with a burst's first item 0.2 seconds after its
 * action. The last test leaves buildings aside and follows thrown weapons to their creatures.
 */
using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Units;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Economy;

public class BuildingTests
{
    sealed class Site
    {
        public required Building Building;
        /// <summary>
        /// Game time of each item's creation, in order; tests subtract the moment the building was
        /// switched on.
        /// </summary>
        public readonly List<float> Drops = new();
    }

    /// <summary>
    /// The building stands at z 10 without rotation, so the spawn point lies at z 8 and its target
    /// at z 6. One frame is stepped before the site is returned.
    /// </summary>
    static Site Place(CombatLevel level, bool isDrop = false, bool canEntry = false, int qtyToDrop = 0, bool isDestroy = false, bool emptyDrop = false)
    {
        Site site = null!;
        level.Scene.Build(() =>
        {
            var root = level.Scene.Object("Building");
            root.Transform.Position = new Vector3(0f, 0f, 10f);
            var building = root.AddComponent<Building>();
            site = new Site { Building = building };
            building.isDrop = isDrop;
            building.canEntry = canEntry;
            building.qtyToDrop = qtyToDrop;
            building.isDestroy = isDestroy;
            building.creature = CreatureTemplate.Prefab;
            building.spawn = root.AddChild("Spawn").Transform;
            building.spawn.LocalPosition = new Vector3(0f, 0f, -2f);
            building.spawnTarget = root.AddChild("SpawnTarget").Transform;
            building.spawnTarget.LocalPosition = new Vector3(0f, 0f, -4f);
            // The factory runs only when an item is thrown, by which time site has been assigned.
            // Leaving the list empty is how the warning case is set up.
            if (!emptyDrop) building.drop.Add(new Prefab("Item", engine =>
            {
                site.Drops.Add(engine.Time.Now);
                return engine.CreateObject("Item");
            }));
        });
        level.Scene.Step();
        return site;
    }

    [Fact]
    public void A_locked_building_never_acts_and_leaving_within_the_period_produces_nothing()
    {
        using var level = new CombatLevel();
        var locked = Place(level).Building;
        locked.isLocked = true;
        locked.SetCanBuild();
        level.Scene.StepSeconds(5f);
        Assert.Equal(0, level.Count<Creature>());

        locked.isLocked = false;
        locked.SetCanBuild();
        // 1.1 s is just short of the 1.2 s period, so leaving now must also cancel the action that
        // was about to come.
        level.Scene.StepSeconds(1.1f);
        locked.SetCannotBuild();
        level.Scene.StepSeconds(3f);
        Assert.Equal(0, level.Count<Creature>());
    }

    [Fact]
    public void A_spawner_makes_one_creature_per_period_opposite_the_character()
    {
        using var level = new CombatLevel();
        var building = Place(level).Building;
        // The character stands off centre at x 1.5, and both the spawn point and its target are
        // expected to move to that x.
        level.PutCharacterAt(new Vector3(1.5f, 0f, 7f));
        building.SetCanBuild();
        var counts = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            level.Scene.StepSeconds(1.2f);
            counts.Add(level.Count<Creature>());
        }

        Assert.Equal([1, 2, 3], counts);
        Assert.Equal(1.5f, building.spawn!.Position.X, 3);
        Assert.Equal(1.5f, building.spawnTarget!.Position.X, 3);
        // New creatures are counted among the player's followers after one more frame.
        level.Scene.Step();
        Assert.Equal(3, level.Player.creatures.Count);
    }

    [Fact]
    public void A_call_in_building_sends_every_follower_to_its_spawn_once()
    {
        using var level = new CombatLevel();
        var building = Place(level, canEntry: true).Building;
        level.PutCharacterAt(new Vector3(0f, 0f, 20f));
        var a = level.Spawn(CreatureTemplate.Prefab, new Vector3(-2f, 0f, 18f));
        var b = level.Spawn(CreatureTemplate.Prefab, new Vector3(2f, 0f, 18f));
        level.Scene.Step();
        building.SetCanBuild();
        // Just past one period, the call has gone out and canSpawn has turned false, which keeps
        // the building from calling again.
        level.Scene.StepSeconds(1.25f);
        Assert.False(building.canSpawn);
        var spawn = building.spawn!.Position;
        var near = 0;
        // The loop ends as soon as both followers are within 0.15 of the spawn point in the same
        // frame, and the cap of 600 frames turns a stuck follower into a failure.
        for (var i = 0; i < 600 && near < 2; i++)
        {
            level.Scene.Step();
            near = (Vector3.Distance(a.Transform.Position, spawn) < 0.15f ? 1 : 0) + (Vector3.Distance(b.Transform.Position, spawn) < 0.15f ? 1 : 0);
        }
        Assert.Equal(2, near);

        level.Scene.StepSeconds(6f);
        // The character waits at z 20, twelve units from the spawn point, so a follower that was
        // called again would still be near the building.
        Assert.True(Vector3.Distance(a.Transform.Position, spawn) > 3f, "followers went back to the character and were not called again");
    }

    public static TheoryData<int, float[], float> Bursts => new()
    {
        // Ten items 0.1 s apart from 1.4 s; the eleventh tick ends the burst; the next begins 0.2 s after the next action at 2.4 s.
        { 10, [1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 2.0f, 2.1f, 2.2f, 2.3f, 2.6f], 2.65f },
        // Twenty: the action at 2.4 s starts a second invocation at 2.6 s that overlaps the first; the end of the burst stops both.
        { 20, [1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 2.0f, 2.1f, 2.2f, 2.3f, 2.4f, 2.5f, 2.6f, 2.6f, 2.7f, 2.7f, 2.8f, 2.8f, 2.9f, 2.9f], 3.75f },
    };

    /// <summary>
    /// Each run stops before the next item is due. With twenty items the action at 3.6 s would
    /// throw first at 3.8 s, so 3.75 s shows the finished burst alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_drop_building_throws_its_bursts_on_time_with_and_without_overlapping_invocations(int qty, float[] expected, float until)
    {
        using var level = new CombatLevel();
        var site = Place(level, isDrop: true, qtyToDrop: qty);
        var start = level.Now;
        site.Building.SetCanBuild();
        level.Scene.StepSeconds(until);

        Assert.Equal(expected.Length, site.Drops.Count);
        // The margin of 0.02 s is well below the 0.1 s between items, so a skipped or late tick
        // cannot pass as its neighbour.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(site.Drops[i] - start, expected[i] - 0.02f, expected[i] + 0.02f);
    }

    [Fact]
    public void A_destroying_drop_building_ends_once_with_a_large_poof_even_with_two_invocations_running()
    {
        using var level = new CombatLevel();
        // Fourteen is chosen to end during the overlap: one invocation throws twelve items from
        // 1.4 to 2.5 s, then both throw at 2.6 s, making fourteen. The poof must still come once.
        var site = Place(level, isDrop: true, qtyToDrop: 14, isDestroy: true);
        site.Building.SetCanBuild();
        level.Scene.StepSeconds(6f);

        Assert.True(site.Building.IsDestroyed);
        Assert.Equal(14, site.Drops.Count);
        Assert.Single(level.Events, e => e == Building.POOF);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_drop_building_with_an_empty_table_throws_nothing_and_warns_once()
    {
        using var level = new CombatLevel();
        var site = Place(level, isDrop: true, qtyToDrop: 5, emptyDrop: true);
        site.Building.SetCanBuild();
        // Five seconds cover several periods, so a warning repeated at each action would be
        // counted more than once.
        level.Scene.StepSeconds(5f);

        Assert.Equal(1, level.Scene.Logs.Count(l => l.Message.Contains("empty drop list", StringComparison.Ordinal)));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_thrown_weapon_arms_the_follower_of_its_rank_and_one_whose_creature_died_first_stays_put()
    {
        using var level = new CombatLevel();
        var armed = level.Spawn(CreatureTemplate.Prefab, new Vector3(-1f, 0f, 1f));
        var gone = level.Spawn(CreatureTemplate.Prefab, new Vector3(1f, 0f, 1f));
        var first = level.Spawn(WeaponTemplate.Prefab, new Vector3(-6f, 0.3f, 6f));
        var second = level.Spawn(WeaponTemplate.Prefab, new Vector3(6f, 0.3f, 6f));
        level.Scene.Step();
        first.SetWeapon(armed);
        second.SetWeapon(gone);
        level.Scene.StepSeconds(1f);
        // The creature is destroyed one second after the throw, with its weapon already assigned
        // to it.
        level.Engine.Destroy(gone.SceneObject);
        level.Scene.StepSeconds(2.5f);

        Assert.Same(armed.revolverTarget, first.Transform.Parent);
        Assert.True(first.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic);
        // The weapon without a creature keeps no parent and no holder and stays under physics,
        // while the delivered one is kinematic and attached to the creature's revolverTarget.
        Assert.Null(second.Transform.Parent);
        Assert.False(second.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic);
        Assert.Null(second.Holder);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
