using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Game.Keys;
using Keykeepers.Platform.Physics;
using Keykeepers.Content.Templates;

namespace Keykeepers.Keykeepers.Tests;

public class KeyTests
{
    [Fact]
    public void A_key_settles_hovers_spins_four_seconds_then_homes_at_one_and_then_five_units_per_second()
    {
        using var level = new CombatLevel();
        var key = level.Spawn(KeyTemplate.Prefab, new Vector3(12f, 1.5f, 0f));
        var body = key.GetComponent<Rigidbody>()!;

        Assert.True(level.Scene.StepUntil(() => body.IsKinematic, 600));
        Assert.True(level.Scene.StepUntil(() => key.shouldRotate, 10));
        var stayStart = level.Now;
        var restX = key.Transform.Position.X;
        var yaw = key.Transform.EulerAngles.Y;
        level.Scene.StepSeconds(1.5f);
        Assert.NotEqual(yaw, key.Transform.EulerAngles.Y, 1);
        Assert.Equal(KeyTemplate.HoverHeight, key.Transform.Position.Y, 3);
        Assert.True(level.Scene.StepUntil(() => key.Transform.Position.X < restX - 1e-3f, 400));
        Assert.InRange(level.Now - stayStart, 4.0f - 0.05f, 4.0f + 0.05f);

        var slow = Speed(level, key, 1f);
        Assert.InRange(slow, 0.95f, 1.05f);
        Assert.True(level.Scene.StepUntil(() => Distance(level, key) < 2.9f, 900));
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
            key.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        var jumps = new List<int>();
        var last = level.Money;
        for (var frame = 0; frame < 60; frame++)
        {
            level.Scene.Step();
            if (level.Money != last) jumps.Add(level.Money - last);
            last = level.Money;
        }

        Assert.Equal([keys], jumps);
        Assert.Equal(4 + keys, level.Money);
        Assert.Empty(level.Game.keys);
        Assert.Equal(0, level.Count<Key>());
        Assert.Equal(keys, level.Events.Count(e => e == Key.KEY_CAPTURED));
    }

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
            level.Scene.StepSeconds(0.5f);
        }

        Assert.Equal(2, level.Money);
        Assert.Equal(after, level.Data.GetLevel());
        Assert.Equal(switched ? 1 : 0, level.Cam.doorCam.Priority);
        Assert.Equal(switched ? 0 : 1, level.Cam.doorCamTuto.Priority);
    }

    static float Distance(CombatLevel level, Key key) => Vector3.Distance(key.Transform.Position, level.Character.Transform.Position);

    static float Speed(CombatLevel level, Key key, float seconds)
    {
        var from = key.Transform.Position;
        var t = level.Now;
        level.Scene.StepSeconds(seconds);
        return Vector3.Distance(from, key.Transform.Position) / (level.Now - t);
    }
}
