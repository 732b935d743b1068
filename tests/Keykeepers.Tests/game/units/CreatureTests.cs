/*
 * Exercises follower creatures on a CombatLevel, whose character stands at the origin until a test
 * moves it. Creatures and enemies are spawned at chosen distances, frames are stepped, and the
 * tests read animator flags, positions, the player's creature list and the level's event log.
 * Defeating the last enemy wins the level and releases the followers, so tests that must outlast a
 * kill keep another enemy far away.
 */
using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Keys;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Logging;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

public class CreatureTests
{
    /// <summary>
    /// The follow radius is inclusive: at exactly 3.0 the creature stands, and 3.01 is enough to
    /// make it walk.
    /// </summary>
    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(3.01f, true)]
    public void A_follower_stands_within_the_follow_radius_and_walks_beyond_it(float distance, bool walks)
    {
        using var level = new CombatLevel();
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(distance, 0f, 0f));
        var before = creature.Transform.Position;
        creature.FollowPlayer();
        // Read before any frame is stepped, so FollowPlayer must decide between standing and
        // walking inside the call.
        Assert.Equal(walks, creature.animController!.GetBool(Creature.IS_WALK));
        level.Scene.Step(2);

        Assert.Equal(walks, creature.Transform.Position.X < before.X - 0.01f);
        Assert.Contains(creature, level.Player.creatures);
    }

    [Fact]
    public void Followers_join_the_players_list_in_start_order_each_join_announced_and_a_win_lets_them_all_go()
    {
        using var level = new CombatLevel();
        level.Play();
        var changes = 0;
        level.Player.CreaturesChanged += () => changes++;
        var first = level.Spawn(CreatureTemplate.Prefab, new Vector3(2f, 0f, 0f));
        var second = level.Spawn(CreatureTemplate.Prefab, new Vector3(-2f, 0f, 0f));
        // Spawning alone does not fill the list; the creatures join it as they start, which needs
        // stepped frames.
        level.Scene.Step(2);

        Assert.Equal([first, second], level.Player.creatures);
        Assert.Equal(2, changes);

        level.Game.Win();
        level.Scene.Step();

        Assert.Empty(level.Player.creatures);
        // Two joins and one more announcement for the win: the list is emptied with a single
        // change, not one for each creature.
        Assert.Equal(3, changes);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void A_move_to_a_target_already_within_reach_ends_inside_the_call_and_following_resumes()
    {
        using var level = new CombatLevel();
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(1f, 0f, 0f));
        var target = level.Scene.Object("Target");
        // Only 0.05 away, so no walking is needed and the callback has already run when Move
        // returns. Code that calls Move must be ready for its callback to run before the next
        // statement.
        target.Transform.Position = new Vector3(1.05f, 0f, 0f);
        var completed = 0;

        creature.Move(target.Transform, () => completed++);

        Assert.Equal(1, completed);
        Assert.False(creature.animController!.GetBool(Creature.IS_WALK));
        // Eleven units away is well beyond the follow radius of 3, so a creature that resumed
        // following has to walk.
        level.PutCharacterAt(new Vector3(-10f, 0f, 0f));
        level.Scene.Step(10);
        Assert.True(creature.Transform.Position.X < 0.9f, "the creature follows the character again");
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_reached_enemy_dies_two_seconds_of_game_time_after_the_arrival_and_never_while_time_stands_still()
    {
        using var level = new CombatLevel();
        level.Play();
        var enemy = level.Spawn(EnemyTemplate.Prefab, new Vector3(6f, 0f, 2f));
        // A second enemy, far out of the way, keeps the first one's death from winning the level.
        level.Spawn(EnemyTemplate.Prefab, new Vector3(-30f, 0f, 0f));
        level.Spawn(CreatureTemplate.Prefab, new Vector3(4.5f, 0f, 1f));
        Assert.True(level.Scene.StepUntil(() => enemy.animController!.GetBool(Enemy.IS_FIGHT), 300));
        var arrival = level.Now;

        // Five stepped seconds exceed the two-second delay, so a delay counted in real time would
        // kill the enemy here. Now does not advance at scale zero, which is why the later
        // difference still comes to about 2 s.
        level.Engine.Time.TimeScale = 0f;
        level.Scene.StepSeconds(5f);
        Assert.True(enemy.IsAlive);

        level.Engine.Time.TimeScale = 1f;
        Assert.True(level.Scene.StepUntil(() => !enemy.IsAlive, 300));
        // The slack of 1.5 frames at 60 frames a second allows for the blow landing on the first
        // frame after the two seconds are up.
        Assert.InRange(level.Now - arrival, 2.0f, 2.0f + 1.5f / 60f);
    }

    [Fact]
    public void Two_creatures_defeating_the_last_enemy_drop_one_key_and_the_win_comes_once_after_key_and_poof()
    {
        using var level = new CombatLevel();
        level.Play();
        var wins = 0;
        level.Game.onStateChange += s =>
        {
            if (s != States.Win) return;
            wins++;
            level.Events.Add("win");
        };
        var enemy = level.Spawn(EnemyTemplate.Prefab, new Vector3(6f, 0f, 2f));
        // Both creatures start about 1.41 from the enemy, one on each side, so both fight it and
        // the second blow falls on an enemy that is already dead.
        level.Spawn(CreatureTemplate.Prefab, new Vector3(5f, 0f, 1f));
        level.Spawn(CreatureTemplate.Prefab, new Vector3(7f, 0f, 1f));
        Assert.True(level.Scene.StepUntil(() => !enemy.IsAlive, 400));
        // Time for the second creature's blow to fall due, so a second key, poof or win would be
        // recorded.
        level.Scene.StepSeconds(3f);

        // The key is built before the poof and the win comes last, so the key already exists when
        // win listeners run.
        Assert.Equal(["key", Enemy.POOF, "win"], level.Events);
        Assert.Equal(1, wins);
        Assert.Equal(States.Win, level.Game.state);
        Assert.Equal(1, level.Count<Key>());
        Assert.Empty(level.Player.creatures);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_creature_whose_enemy_another_creature_defeated_on_the_way_warns_and_follows_again()
    {
        using var level = new CombatLevel();
        level.Play();
        level.Spawn(EnemyTemplate.Prefab, new Vector3(-30f, 0f, 0f));
        var enemy = level.Spawn(EnemyTemplate.Prefab, new Vector3(6f, 0f, 6f));
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(6f, 0f, 3.8f));
        // The creature starts 2.2 from the enemy; five frames let it set off without arriving, so
        // the death catches it on the way.
        level.Scene.Step(5);
        enemy.Die();
        level.Scene.Step(30);

        Assert.True(level.Scene.HasLog("Target has been destroyed while moving towards it."));
        Assert.Equal(0, level.Engine.ExceptionCount);
        // The dead enemy stays in currentEnemies: an entry there does not mean that the enemy is
        // alive.
        Assert.Contains(enemy, creature.currentEnemies);
    }

    /// <summary>
    /// Each text picks a case of the switch below. A new one needs its own case, since an unmatched
    /// text falls through and checks only the first FollowPlayer call.
    /// </summary>
    public static TheoryData<string> FollowRestarts => ["follow again", "move that arrives", "two fights"];

    /// <summary>
    /// However following starts again (by hand, after a move, after each fight), the creature ends
    /// with a single routine: its one follow walk. Stacked walks would each step it every physics step.
    /// </summary>
    [Theory]
    [MemberData(nameof(FollowRestarts))]
    public void A_creature_keeps_one_follow_walk_however_often_following_starts_again(string how)
    {
        using var level = new CombatLevel();
        level.Play();
        // Keeps the level from being won in the two-fights case, where a win would release the
        // creature.
        level.Spawn(EnemyTemplate.Prefab, new Vector3(-40f, 0f, 0f));
        var creature = level.Spawn(CreatureTemplate.Prefab, new Vector3(2f, 0f, 0f));
        creature.FollowPlayer();
        level.Scene.Step(2);
        switch (how)
        {
            case "follow again":
                for (var i = 0; i < 5; i++) creature.FollowPlayer();
                break;
            case "move that arrives":
                var target = level.Scene.Object("Target");
                // The target sits on the creature itself, so each Move completes inside its call
                // and following starts again three times with no frame between.
                target.Transform.Position = creature.Transform.Position;
                for (var i = 0; i < 3; i++) creature.Move(target.Transform, null);
                break;
            case "two fights":
                for (var i = 0; i < 2; i++)
                {
                    var enemy = level.Spawn(EnemyTemplate.Prefab, creature.Transform.Position + new Vector3(1.5f, 0f, 0f));
                    Assert.True(level.Scene.StepUntil(() => !enemy.IsAlive, 400));
                    level.Scene.Step(2);
                }
                break;
        }
        // Moves the character out of the follow radius, so the creature must be walking, not
        // standing, when its walks are counted.
        level.PutCharacterAt(new Vector3(0f, 0f, 12f));
        level.Scene.Step(3);

        Assert.True(creature.IsFollowing);
        Assert.Equal(1, creature.WalksUnderWay);
        var before = creature.Transform.Position;
        level.Scene.Step(10);
        Assert.True(creature.Transform.Position.Z > before.Z + 0.3f, "the one walk still follows the character");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
