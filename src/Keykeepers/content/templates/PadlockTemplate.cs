/*
 * Assembles a padlock as a tree of scene objects: the root carries the trigger sphere and the
 * ground discs, and a child holds the lock and its shackle. The count's canvas hangs under the
 * root while its anchor hangs under the lock, so the text tracks the lock when that moves. The
 * Padlock component goes on once these pieces exist, because it is handed references to them.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Keys;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A padlock: a golden zone on the ground, a big lock standing on it with the number of keys it
/// still needs floating above. The lock slides up and vanishes when the last key is paid.
/// </summary>
public static class PadlockTemplate
{
    public const float ZoneRadius = 1.3f;

    /// <summary>Builds a padlock guarding <paramref name="building"/>, at the local origin of <paramref name="parent"/>.</summary>
    public static Padlock Build(Engine engine, Building building, Transform? parent = null)
    {
        var root = engine.CreateObject("Padlock", parent);
        root.Tag = Padlock.PADLOCK_TAG;
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = ZoneRadius;
        // Raised 0.4, the sphere cuts the ground in a circle of about 1.24 (the root of 1.3² −
        // 0.4²), just inside the drawn disc.
        zone.Center = new Vector3(0f, 0.4f, 0f);
        Shapes.Add(engine, "Zone", Primitive.Cylinder, Palette.Gold with { A = 0.55f }, new Vector3(0f, 0.02f, 0f), new Vector3(ZoneRadius * 2f, 0.01f, ZoneRadius * 2f), root.Transform);
        // Wider by 0.16 and centred 0.01 lower than the disc, so it shows only as a border.
        Shapes.Add(engine, "Rim", Primitive.Cylinder, Palette.Darker(Palette.Gold, 0.2f), new Vector3(0f, 0.01f, 0f), new Vector3(ZoneRadius * 2f + 0.16f, 0.01f, ZoneRadius * 2f + 0.16f), root.Transform);

        var locker = engine.CreateObject("Locker", root.Transform);
        locker.Transform.LocalPosition = new Vector3(0f, 0.12f, 0.9f);
        var lockBody = Shapes.Add(engine, "Body", Primitive.Cube, Palette.Gold, new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.75f, 0.32f), locker.Transform);
        lockBody.BlobShadow = true;
        // The body's front face is at z −0.16 (half of 0.32), so −0.17 keeps the keyhole proud of
        // it; the quarter turn points its round end forward.
        Shapes.Add(engine, "Keyhole", Primitive.Cylinder, Palette.Ink, new Vector3(0f, 0.62f, -0.17f), new Vector3(0.14f, 0.02f, 0.14f), locker.Transform)
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Shapes.Add(engine, "Slot", Primitive.Cube, Palette.Ink, new Vector3(0f, 0.48f, -0.17f), new Vector3(0.06f, 0.16f, 0.02f), locker.Transform);
        var shackle = engine.CreateObject("Shackle", locker.Transform);
        Shapes.Add(engine, "Left", Primitive.Cylinder, Palette.Stone, new Vector3(-0.28f, 1.08f, 0f), new Vector3(0.12f, 0.22f, 0.12f), shackle.Transform);
        Shapes.Add(engine, "Right", Primitive.Cylinder, Palette.Stone, new Vector3(0.28f, 1.08f, 0f), new Vector3(0.12f, 0.22f, 0.12f), shackle.Transform);
        Shapes.Add(engine, "Top", Primitive.Cube, Palette.Stone, new Vector3(0f, 1.32f, 0f), new Vector3(0.68f, 0.12f, 0.12f), shackle.Transform);

        var label = BuildLabel(engine, root.Transform, locker.Transform);
        var padlock = root.AddComponent<Padlock>();
        padlock.building = building;
        padlock.locker = locker;
        // The canvas is not a child of the lock, so it needs its own entry. The lookup relies on
        // WorldLabel.Build placing the text below a Canvas.
        padlock.lockItems = [shackle, locker, label.GetComponentInParent<Canvas>()!.SceneObject];
        padlock.tQuantity = label;
        return padlock;
    }

    static Text BuildLabel(Engine engine, Transform root, Transform locker)
    {
        var text = WorldLabel.Build(engine, "Count", root, locker, 1.85f, new Vector2(260f, 120f), 76f, Palette.Gold);
        // WorldLabel.Build switches this on; off, the count stays at size 76.
        text.BestFit = false;
        return text;
    }
}
