/*
 * Assembles an enemy from a tagged root with one capsule collider and a set of coloured primitives
 * parented to it. Prefab calls Build without a parent, which makes the enemy a scene root, where
 * AutoplayBot searches for the tag; other callers may pass a parent.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content;
using Keykeepers.Game.Core;

/// <summary>The enemy: a horned brute tagged "Enemy", standing where it is placed.</summary>
public static class EnemyTemplate
{
    public static readonly Prefab Prefab = new("Enemy", engine => Build(engine, null));

    public static SceneObject Build(Engine engine, Transform? parent)
    {
        var root = engine.CreateObject("Enemy", parent);
        root.Tag = Game.ENEMY_TAG;
        var body = root.AddComponent<CapsuleCollider>();
        // Half the height of 2 puts the capsule from y = 0 to y = 2, so the root's origin is at
        // the feet and can be placed directly on the ground.
        body.Center = new Vector3(0f, 1f, 0f);
        body.Radius = 0.6f;
        body.Height = 2f;
        var t = root.Transform;
        Shapes.Add(engine, "Body", Primitive.Capsule, Palette.Red, new Vector3(0f, 0.95f, 0f), new Vector3(1.2f, 0.95f, 1.1f), t).BlobShadow = true;
        Shapes.Add(engine, "Belly", Primitive.Sphere, Palette.Lighter(Palette.Red, 0.45f), new Vector3(0f, 0.85f, 0.42f), new Vector3(0.75f, 0.8f, 0.4f), t);
        Shapes.Add(engine, "Horn L", Primitive.Cone, Palette.Cream, new Vector3(-0.35f, 2.05f, 0f), new Vector3(0.25f, 0.45f, 0.25f), t);
        Shapes.Add(engine, "Horn R", Primitive.Cone, Palette.Cream, new Vector3(0.35f, 2.05f, 0f), new Vector3(0.25f, 0.45f, 0.25f), t);
        Eye(engine, t, -0.22f);
        Eye(engine, t, 0.22f);
        Shapes.Add(engine, "Brow", Primitive.Cube, Palette.Ink, new Vector3(0f, 1.72f, 0.5f), new Vector3(0.7f, 0.08f, 0.08f), t);
        return root;
    }

    static void Eye(Engine engine, Transform t, float x)
    {
        // The face looks along +Z; the pupil's centre lies 0.11 further forward than the white's,
        // or it would be hidden inside it.
        Shapes.Add(engine, "Eye", Primitive.Sphere, Color.White, new Vector3(x, 1.55f, 0.48f), new Vector3(0.24f), t);
        Shapes.Add(engine, "Pupil", Primitive.Sphere, Palette.Ink, new Vector3(x, 1.55f, 0.59f), new Vector3(0.11f), t);
    }
}
