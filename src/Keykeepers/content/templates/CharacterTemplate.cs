/*
 * Assembles the player object and, beneath it, the character's physics body, coloured shapes and
 * chest hatch. Build runs the whole sequence: it creates both objects, hands the character to
 * AddBody and then Dress, and stores the DoorController returned by BuildHatch on the character
 * before linking that character to the player. The helpers share no state and work on the object
 * or transform passed to them. The caller gets the Player and reaches the rest through its
 * character field.
 */
using System.Numerics;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// The player and the character: a round keeper with a chest hatch that opens when it docks.
/// The body glides on the floor plane (no gravity, height held) and turns only by its tweens.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>
    /// Used as the capsule's radius below. By the account in Layers, a building's snap skin stands
    /// this same distance out from its walls, so a change here has to agree with the skin or
    /// docking will end short of the wall or inside it.
    /// </summary>
    public const float Radius = 0.42f;

    public static Player Build(Engine engine)
    {
        var playerObject = engine.CreateObject("Player");
        var player = playerObject.AddComponent<Player>();
        var obj = engine.CreateObject("Character", playerObject.Transform);
        obj.Layer = Layers.Character;
        AddBody(obj);
        var character = obj.AddComponent<Character>();
        obj.AddComponent<SnapTo>();
        Dress(engine, obj.Transform);
        character.doorController = BuildHatch(engine, obj.Transform);
        player.character = character;
        return player;
    }

    /// <summary>
    /// Height is held by the frozen Y position and by gravity being off, while frozen rotation
    /// stops collisions from turning the body. That leaves sliding in X and Z, which the drag slows
    /// once nothing drives it; zero friction keeps the capsule from catching on what it rubs
    /// against.
    /// </summary>
    static void AddBody(SceneObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 5f;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.87f, 0f);
        capsule.Radius = Radius;
        capsule.Height = 1.6f;
        capsule.Friction = 0f;
    }

    static void Dress(Engine engine, Transform t)
    {
        Shapes.Add(engine, "Body", Primitive.Capsule, Palette.Orange, new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 0.72f, 0.9f), t).BlobShadow = true;
        Shapes.Add(engine, "Head", Primitive.Sphere, Palette.Skin, new Vector3(0f, 1.72f, 0f), new Vector3(0.78f), t);
        Shapes.Add(engine, "Cap", Primitive.Cone, Palette.Blue, new Vector3(0f, 2.12f, -0.02f), new Vector3(0.62f, 0.36f, 0.62f), t);
        Shapes.Add(engine, "Eye L", Primitive.Sphere, Palette.Ink, new Vector3(-0.15f, 1.78f, 0.34f), new Vector3(0.1f), t);
        Shapes.Add(engine, "Eye R", Primitive.Sphere, Palette.Ink, new Vector3(0.15f, 1.78f, 0.34f), new Vector3(0.1f), t);
        Shapes.Add(engine, "Backpack", Primitive.Cube, Palette.Purple, new Vector3(0f, 0.95f, -0.42f), new Vector3(0.6f, 0.7f, 0.3f), t);
        // The quarter turn about Z lays the flat cylinder on its side, so the ring hangs at the
        // hip facing sideways.
        Shapes.Add(engine, "Key Ring", Primitive.Cylinder, Palette.Gold, new Vector3(0.45f, 0.6f, 0f), new Vector3(0.22f, 0.04f, 0.22f), t)
            .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
    }

    /// <summary>The hatch on the chest; its clips swing the panel on a hinge at its left edge.</summary>
    static DoorController BuildHatch(Engine engine, Transform t)
    {
        var rig = engine.CreateObject("Hatch", t);
        rig.Transform.LocalPosition = new Vector3(-0.22f, 0.78f, 0.43f);
        var clips = rig.AddComponent<ClipPlayer>();
        // Both clips address their target by the name "Door", so the object created below must
        // keep that name. The closing clip starts at the -110 degrees where the opening one ends,
        // so the panel doesn't jump between them.
        clips.AddClip(AnimationClip.HingeY(DoorController.OPEN_CLIP, "Door", 0f, -110f, 0.35f));
        clips.AddClip(AnimationClip.HingeY(DoorController.CLOSE_CLIP, "Door", -110f, 0f, 0.35f));
        var door = engine.CreateObject("Door", rig.Transform);
        // The panel is 0.44 wide and centred at x 0.22, which puts its left edge on the door's
        // origin, the hinge. With the rig at x -0.22, the closed panel spans -0.22 to 0.22 across
        // the chest.
        Shapes.Add(engine, "Panel", Primitive.Cube, Palette.Gold, new Vector3(0.22f, 0f, 0.03f), new Vector3(0.44f, 0.5f, 0.06f), door.Transform);
        Shapes.Add(engine, "Knob", Primitive.Sphere, Palette.Ink, new Vector3(0.36f, 0f, 0.08f), new Vector3(0.08f), door.Transform);
        return door.AddComponent<DoorController>();
    }
}
