/*
 * Builds a weapon as a tagged physics root with its coloured shapes as children; Prefab wraps
 * Build for use without a parent, while MapBuilder calls Build directly and then sets the
 * position.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content;

/// <summary>A weapon lying in the level, tagged "Weapon": a chunky blaster the size of a hand.</summary>
public static class WeaponTemplate
{
    public const string WeaponTag = "Weapon";

    public static readonly Prefab Prefab = new("Weapon", engine => Build(engine, null));

    public static SceneObject Build(Engine engine, Transform? parent)
    {
        var root = engine.CreateObject("Weapon", parent);
        root.Tag = WeaponTag;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        body.Drag = 0.5f;
        // One box on the root roughly encloses the shapes added below, so resize it when they
        // change.
        root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.35f, 0.7f);
        var t = root.Transform;
        Shapes.Add(engine, "Barrel", Primitive.Cube, Palette.Grey, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.22f, 0.2f, 0.6f), t).BlobShadow = true;
        Shapes.Add(engine, "Grip", Primitive.Cube, Palette.Wood, new Vector3(0f, -0.1f, -0.15f), new Vector3(0.18f, 0.3f, 0.16f), t);
        // The barrel is 0.6 long around z = 0.1 and ends at 0.4; the muzzle at 0.42 caps that end.
        Shapes.Add(engine, "Muzzle", Primitive.Cylinder, Palette.Gold, new Vector3(0f, 0.05f, 0.42f), new Vector3(0.14f, 0.05f, 0.14f), t)
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        return root;
    }
}
