/*
 * Checks how stick and keyboard input become motion of the character. Walker builds a character
 * with a real rigidbody for the two stick tests, which push it through Move and step the physics.
 * The keyboard test needs no body: it sets key states, steps once and reads the input that reached
 * the character.
 */
using System.Numerics;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Keykeepers.Tests.Game.Players;

public class CharacterMovementTests
{
    /// <summary>
    /// Gravity is off and the height is frozen, so no floor is needed, and rotation is frozen for
    /// the physics. The step at the end lets the components start. The caller owns the returned
    /// scene and must dispose it.
    /// </summary>
    static (SceneFixture Scene, Character Character, Rigidbody Body) Walker()
    {
        var scene = new SceneFixture();
        var obj = scene.Object("Character");
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 5f;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        obj.AddComponent<SphereCollider>();
        var character = obj.AddComponent<Character>();
        scene.Step();
        return (scene, character, body);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -0.5f)]
    public void The_stick_pushes_along_world_x_for_its_x_and_world_z_for_its_y_and_turns_the_character_that_way(float x, float y)
    {
        var (scene, character, _) = Walker();
        using var _ = scene;

        character.Move(new Vector2(x, y));
        scene.StepSeconds(1f);

        // Normalising drops the stick's strength: (0, -0.5) still expects the direction (0, 0,
        // -1).
        var expected = Vector3.Normalize(new Vector3(x, 0f, y));
        var moved = character.Transform.Position;
        Assert.True(Vector3.Dot(moved, expected) > 1f, $"moved {moved}");
        // The second vector is the direction turned a quarter in the ground plane, so the product
        // is the sideways drift. For (0, 0, -1) it is (-1, 0, 0), which leaves just the X movement
        // to be near zero.
        Assert.True(MathF.Abs(Vector3.Dot(moved, new Vector3(expected.Z, 0f, -expected.X))) < 1e-3f, $"moved {moved}");
        Assert.True(Vector3.Dot(character.Transform.Forward, expected) > 0.99f);
    }

    [Fact]
    public void After_release_the_character_coasts_on_its_drag_and_its_pulse_settles_back_to_scale_1()
    {
        var (scene, character, body) = Walker();
        using var _ = scene;
        character.Move(Vector2.UnitX);
        scene.StepSeconds(1f);
        Assert.NotEqual(Vector3.One, character.Transform.LocalScale);

        character.Move(Vector2.Zero);
        var released = character.Transform.Position.X;
        var speed = body.Velocity.X;
        scene.StepSeconds(0.15f);

        Assert.True(character.Transform.Position.X > released + 0.1f);
        // With a drag of 5, about e^-0.75 = 0.47 of the speed is left after 0.15 seconds, below
        // the 0.6 limit yet still above zero.
        Assert.InRange(body.Velocity.X, 0.01f, speed * 0.6f);
        Assert.Equal(Vector3.One, character.Transform.LocalScale);
    }

    [Fact]
    public void The_keyboard_steers_through_Move_and_lets_go_when_its_screen_closes()
    {
        using var scene = new SceneFixture();
        var player = scene.Add<Player>();
        player.character = scene.Add<Character>();
        var keys = scene.Add<KeyboardMove>();
        scene.Step();

        scene.Engine.Input.SetKey(Key.W, true);
        scene.Engine.Input.SetKey(Key.D, true);
        scene.Step();
        // Two keys together give (1, 1) scaled to length one, about 0.71 on each axis, so a
        // diagonal is no faster than a straight line.
        Assert.Equal(Vector2.Normalize(Vector2.One), player.character.InputMove);

        keys.SceneObject.SetActive(false);
        // No frame is stepped after the deactivation and both keys are still held, so the release
        // has to happen while the object is being switched off.
        Assert.Equal(Vector2.Zero, player.character.InputMove);
    }
}
