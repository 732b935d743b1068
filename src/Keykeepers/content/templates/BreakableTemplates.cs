/*
 * Assembles the breakable props of a map and the prefab of the wood pieces they leave. Build
 * places a root, gives it a trigger sphere and hangs the crate or log shapes under it. It then
 * hands Minable the shared piece prefab and the puff, and points Breakable at that Minable.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// What a map can have broken: a wooden crate and a log. The character bumping into one, or a
/// follower striking it, breaks it into wood pieces with the puff.
/// </summary>
public static class BreakableTemplates
{
    /// <summary>
    /// Reaches 0.35 past the crate's faces, which lie 0.4 from its middle, but only about 0.1 past
    /// the log's ends at 0.65.
    /// </summary>
    const float TouchRadius = 0.75f;

    public static readonly Prefab<WoodPiece> Piece = new("Wood Piece", BuildPiece);

    public static SceneObject Build(Engine engine, Transform parent, string kind, Vector3 at, float rotation)
    {
        var root = engine.CreateObject("Breakable_" + kind, parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = Rotations.Euler(0f, rotation, 0f);
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = TouchRadius;
        zone.Center = new Vector3(0f, 0.4f, 0f);
        // Only the exact string "log" gives a log; any other kind, "Log" included, becomes a
        // crate, while the object's name keeps the kind it was given.
        if (kind == "log") Log(engine, root.Transform);
        else Crate(engine, root.Transform);
        var minable = root.AddComponent<Minable>();
        minable.woodPiece = Piece;
        minable.poofEffect = EffectTemplates.PoofPrefab;
        root.AddComponent<Breakable>().minable = minable;
        return root;
    }

    static void Crate(Engine engine, Transform root)
    {
        Shapes.Block(engine, "Box", Palette.Wood, new Vector3(0.8f, 0.8f, 0.8f), root).BlobShadow = true;
        var dark = Palette.Darker(Palette.Wood, 0.3f);
        // Bands measure 0.84 across against the box's 0.8, so they stand 0.02 proud of each side
        // rather than sharing a plane with it and flickering; the slat does the same in depth.
        Shapes.Block(engine, "Band Top", dark, new Vector3(0.84f, 0.1f, 0.84f), root, 0f, 0.66f);
        Shapes.Block(engine, "Band Low", dark, new Vector3(0.84f, 0.1f, 0.84f), root, 0f, 0.04f);
        Shapes.Block(engine, "Slat", dark, new Vector3(0.1f, 0.8f, 0.84f), root);
    }

    static void Log(Engine engine, Transform root)
    {
        var log = Shapes.Add(engine, "Log", Primitive.Cylinder, Palette.Wood, new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.65f, 0.55f), root);
        // Lays the cylinder's height along X. The turn is on the child because the root's rotation
        // already holds the map's angle.
        log.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        log.BlobShadow = true;
        // A thin disc centred at 0.66, just past the log's end at 0.65, shows as the cut face;
        // only the +X end has one.
        Shapes.Add(engine, "Ring", Primitive.Cylinder, Palette.Sand, new Vector3(0.66f, 0.3f, 0f), new Vector3(0.45f, 0.01f, 0.45f), root)
            .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
    }

    /// <summary>
    /// The plank's scale stays on the child, leaving the root that carries WoodPiece unscaled.
    /// </summary>
    static SceneObject BuildPiece(Engine engine)
    {
        var root = engine.CreateObject("Wood Piece");
        Shapes.Add(engine, "Plank", Primitive.Cube, Palette.Lighter(Palette.Wood, 0.1f), Vector3.Zero, new Vector3(0.28f, 0.07f, 0.12f), root.Transform);
        root.AddComponent<WoodPiece>();
        return root;
    }
}
