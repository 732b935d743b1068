/*
 * Builds the key as a single physics body whose coloured shapes hang from the root, so they tumble
 * along with it as one piece.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content;

/// <summary>The key a defeated enemy drops: a gold key on a body that tumbles to rest.</summary>
public static class KeyTemplate
{
    public static readonly Prefab Prefab = new("Key", Build);

    static SceneObject Build(Engine engine)
    {
        var root = engine.CreateObject("Key");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        // Drag slows the slide and the stronger angular drag the spin, which lets the key settle
        // soon after it drops.
        body.Drag = 0.8f;
        body.AngularDrag = 2f;
        // One flat box stands in for the whole outline, longest along z like the shaft.
        root.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.15f, 1f);
        var t = root.Transform;
        Shapes.Add(engine, "Bow", Primitive.Cylinder, Palette.Gold, new Vector3(0f, 0f, -0.3f), new Vector3(0.45f, 0.06f, 0.45f), t).BlobShadow = true;
        // Slightly thicker and raised by 0.01, the dark disc stands proud of the bow's upper face,
        // which avoids flicker between two coinciding surfaces.
        Shapes.Add(engine, "Hole", Primitive.Cylinder, Palette.Darker(Palette.Gold, 0.35f), new Vector3(0f, 0.01f, -0.3f), new Vector3(0.18f, 0.065f, 0.18f), t);
        Shapes.Add(engine, "Shaft", Primitive.Cube, Palette.Gold, new Vector3(0f, 0f, 0.15f), new Vector3(0.12f, 0.1f, 0.6f), t);
        Shapes.Add(engine, "Tooth", Primitive.Cube, Palette.Gold, new Vector3(0.1f, 0f, 0.35f), new Vector3(0.14f, 0.1f, 0.08f), t);
        Shapes.Add(engine, "Tooth 2", Primitive.Cube, Palette.Gold, new Vector3(0.1f, 0f, 0.2f), new Vector3(0.1f, 0.1f, 0.07f), t);
        return root;
    }
}
