/*
 * Turns one map decoration entry into a small group of shapes under a given parent. Build places
 * and scales a root object, then picks Tree, Rock or Bush by the entry's kind, and the chosen
 * method hangs its pieces on that root. No collider is added here, so the scenery does not block
 * movement.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Content.Maps;

namespace Keykeepers.Content.Templates;

/// <summary>Scenery a map scatters around: trees, rocks and bushes, for looks only.</summary>
public static class Decor
{
    public static void Build(Engine engine, Transform parent, MapDecor decor)
    {
        var root = engine.CreateObject("Decor_" + decor.kind, parent);
        root.Transform.LocalPosition = new Vector3(decor.x, 0f, decor.z);
        // The scale is uniform and limited to 0.2 to 5, so an entry of 0 still gives a visible
        // item and one of 12 is held at 5. The pieces inherit it: at scale 2 the tree's leaves,
        // placed at 1.6, sit 3.2 up.
        root.Transform.LocalScale = new Vector3(Math.Clamp(decor.scale, 0.2f, 5f));
        switch (decor.kind)
        {
            case "rock": Rock(engine, root.Transform); break;
            case "bush": Bush(engine, root.Transform); break;
            // The match is exact and case-sensitive, so an unknown, misspelt or null kind becomes
            // a tree.
            default: Tree(engine, root.Transform); break;
        }
    }

    static void Tree(Engine engine, Transform root)
    {
        Shapes.Add(engine, "Trunk", Primitive.Cylinder, Palette.Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 0.5f, 0.35f), root);
        Shapes.Add(engine, "Leaves", Primitive.Sphere, Palette.Leaf, new Vector3(0f, 1.6f, 0f), new Vector3(1.6f, 1.5f, 1.6f), root).BlobShadow = true;
        Shapes.Add(engine, "Top", Primitive.Sphere, Palette.Lighter(Palette.Leaf, 0.15f), new Vector3(0.15f, 2.2f, 0.1f), new Vector3(0.9f), root);
    }

    static void Rock(Engine engine, Transform root)
    {
        Shapes.Add(engine, "Stone", Primitive.Sphere, Palette.Stone, new Vector3(0f, 0.25f, 0f), new Vector3(1.1f, 0.6f, 0.9f), root).BlobShadow = true;
        Shapes.Add(engine, "Pebble", Primitive.Sphere, Palette.Darker(Palette.Stone, 0.15f), new Vector3(0.55f, 0.12f, 0.2f), new Vector3(0.4f, 0.3f, 0.4f), root);
    }

    static void Bush(Engine engine, Transform root)
    {
        Shapes.Add(engine, "Bush", Primitive.Sphere, Palette.Green, new Vector3(0f, 0.35f, 0f), new Vector3(1f, 0.75f, 1f), root).BlobShadow = true;
        Shapes.Add(engine, "Bush Side", Primitive.Sphere, Palette.Darker(Palette.Green, 0.15f), new Vector3(0.5f, 0.25f, 0.1f), new Vector3(0.6f), root);
        Shapes.Add(engine, "Berry", Primitive.Sphere, Palette.Pink, new Vector3(-0.2f, 0.6f, -0.35f), new Vector3(0.16f), root);
    }
}
