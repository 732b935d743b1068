/*
 * Exercises the life of a key from spawn to capture and reuse, by stepping a CombatLevel scene and
 * reading its money, events, cameras and key list. Each test spawns keys from the prefab, or gets
 * one through Defeat, which kills an enemy and returns the key it dropped. Nothing moves unless
 * the scene is stepped, so every check reflects the frames advanced so far. Speed and Distance
 * measure a key against the level clock and the character.
 */
using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Keys;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Units;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Keykeepers.Tests.Game.Keys;

public class KeyTests
{
    [Fact]
    public void A_key_settles_hovers_spins_four_seconds_then_homes_at_one_and_then_five_units_per_second()
    {
        using var level = new CombatLevel();
        var key = level.Spawn(KeyTemplate.Prefab, new Vector3(12f, 1.5f, 0f));
        var body = key.GetComponent<Rigidbody>()!;

        // The body turning kinematic marks the end of the fall, and only then is spinning expected
        // to begin.
        Assert.True(level.Scene.StepUntil(() => body.IsKinematic, 600));
        Assert.True(level.Scene.StepUntil(() => key.shouldRotate, 10));
        var stayStart = level.Now;
        // The character stands at a smaller X than the key, so a falling X is the sign that homing
        // has begun.
        var restX = key.Transform.Position.X;
        var yaw = key.Transform.EulerAngles.Y;
        level.Scene.StepSeconds(1.5f);
        Assert.NotEqual(yaw, key.Transform.EulerAngles.Y, 1);
        Assert.Equal(KeyTemplate.HoverHeight, key.Transform.Position.Y, 3);
        Assert.True(level.Scene.StepUntil(() => key.Transform.Position.X < restX - 1e-3f, 400));
        // The elapsed time includes the 1.5 seconds already stepped for the spin check, because
        // stayStart was taken when the spin began.
        Assert.InRange(level.Now - stayStart, 4.0f - 0.05f, 4.0f + 0.05f);

        var slow = Speed(level, key, 1f);
        Assert.InRange(slow, 0.95f, 1.05f);
        Assert.True(level.Scene.StepUntil(() => Distance(level, key) < 2.9f, 900));
        // The sample is short on purpose: at about 5 units per second, 0.1 seconds covers half a
        // unit, while a full second would cross the remaining 2.9 units and measure a captured
        // key.
        var fast = Speed(level, key, 0.1f);
        Assert.InRange(fast, 4.7f, 5.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_capture_adds_exactly_one_also_several_in_one_frame(int keys)
    {
        using var level = new CombatLevel(money: 4);
        for (var i = 0; i < keys; i++)
        {
            var key = level.Spawn(KeyTemplate.Prefab, new Vector3(0.6f, 1f, 0f));
            // A kinematic body does not fall, so the keys all stay at the same spot and come
            // within reach together.
            key.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        var jumps = new List<int>();
        var last = level.Money;
        for (var frame = 0; frame < 60; frame++)
        {
            level.Scene.Step();
            // Only frames in which the money changed are recorded, with the size of the change.
            if (level.Money != last) jumps.Add(level.Money - last);
            last = level.Money;
        }

        // Three keys must give the single jump [3]. Captures spread over several frames would give
        // [1, 1, 1] or [2, 1] and fail, even though the total is the same.
        Assert.Equal([keys], jumps);
        Assert.Equal(4 + keys, level.Money);
        Assert.Empty(level.Game.keys);
        Assert.Equal(0, level.Count<Key>());
        Assert.Equal(keys, level.Events.Count(e => e == Key.KEY_CAPTURED));
    }

    /// <summary>
    /// Two captures on level 1 must end on level 2, not 3, so only one of them may advance it.
    /// Level 3 stays at 3 and keeps the tutorial camera that the test raised itself.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(3, 3, false)]
    public void Captures_on_the_tutorial_level_move_the_level_on_once_and_switch_to_the_door_camera(int levelNumber, int after, bool switched)
    {
        using var level = new CombatLevel(level: levelNumber);
        level.Cam.SwitchDoorTutoCam();
        for (var i = 0; i < 2; i++)
        {
            var key = level.Spawn(KeyTemplate.Prefab, level.Character.Transform.Position + new Vector3(0.6f, 1f, 0f));
            key.GetComponent<Rigidbody>()!.IsKinematic = true;
            // Half a second per key lets the first capture finish before the second key exists, so
            // the captures come one after the other.
            level.Scene.StepSeconds(0.5f);
        }

        Assert.Equal(2, level.Money);
        Assert.Equal(after, level.Data.GetLevel());
        Assert.Equal(switched ? 1 : 0, level.Cam.doorCam.Priority);
        Assert.Equal(switched ? 0 : 1, level.Cam.doorCamTuto.Priority);
    }

    static float Distance(CombatLevel level, Key key) => Vector3.Distance(key.Transform.Position, level.Character.Transform.Position);

    /// <summary>
    /// Divides the straight-line distance by the time that really passed on the level clock, not by
    /// the seconds asked for, so stepping in whole frames does not distort the result. The key must
    /// not be captured during the sample.
    /// </summary>
    static float Speed(CombatLevel level, Key key, float seconds)
    {
        var from = key.Transform.Position;
        var t = level.Now;
        level.Scene.StepSeconds(seconds);
        return Vector3.Distance(from, key.Transform.Position) / (level.Now - t);
    }

    /// <summary>
    /// A captured key is parked (out of the game's keys, the physics and the drawing) and the next
    /// defeat drops the same object as a new key: falling freely, not spinning, not captured, and
    /// worth exactly one more on its own capture.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_captured_key_is_parked_and_dropped_again_as_a_new_key(int prewarmed)
    {
        using var level = new CombatLevel(money: 5);
        level.Play();
        level.Spawn(EnemyTemplate.Prefab, new Vector3(-40f, 0f, 0f));
        var pool = level.Game.keyPool;
        pool.Prewarm(KeyTemplate.Prefab, prewarmed);
        // This drop lands beside the character and is soon collected, which raises the money from
        // 5 to 6.
        var first = Defeat(level, new Vector3(0.5f, 0f, 0.5f));
        Assert.True(level.Scene.StepUntil(() => level.Money == 6, 900));
        level.Scene.Step(2);

        Assert.DoesNotContain(first, level.Game.keys);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Same(pool.Transform, first.Transform.Parent);
        var parkedAt = first.Transform.Position;
        // Searching around the parked position shows that the collider has left the physics world,
        // which a check on the object's active flag alone would not.
        Assert.DoesNotContain(level.Engine.Physics.OverlapSphere(parkedAt, 1f), c => c.SceneObject == first.SceneObject);

        var at = new Vector3(8f, 0f, 8f);
        // The second enemy dies well away from the character, so the dropped key can be inspected
        // before it is collected.
        var again = Defeat(level, at);
        // With two prewarmed keys another one is also parked, so this also requires the pool to
        // hand out the key that was returned last.
        Assert.Same(first, again);
        Assert.Equal(1, again.Drops);
        Assert.Contains(again, level.Game.keys);
        Assert.Null(again.Transform.Parent);
        Assert.False(again.shouldRotate);
        var body = again.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.InRange(again.Transform.Position.X, at.X - 0.3f, at.X + 0.3f);
        Assert.True(level.Scene.StepUntil(() => body.IsKinematic, 600));
        Assert.True(level.Scene.StepUntil(() => level.Money == 7, 1800));
        // One more second would reveal a late second payment for the same capture.
        level.Scene.StepSeconds(1f);
        Assert.Equal(7, level.Money);
        // With nothing prewarmed the first drop creates one key; with two prewarmed both drops are
        // served from those two, so the count stays at 2.
        Assert.Equal(Math.Max(prewarmed, 1), pool.Created);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    /// <summary>
    /// The step before Die lets the enemy start, and the step after it lets the drop reach the
    /// game's list. Taking the last entry relies on new keys being appended there.
    /// </summary>
    static Key Defeat(CombatLevel level, Vector3 at)
    {
        var enemy = level.Spawn(EnemyTemplate.Prefab, at);
        level.Scene.Step();
        enemy.Die();
        level.Scene.Step();
        return level.Game.keys[^1];
    }
}
