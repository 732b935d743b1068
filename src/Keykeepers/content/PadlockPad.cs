/*
 * Assembles the padlock as one tagged root under its building, from a flat two-colour zone on the
 * ground and a separate Locker object that holds the lock's parts, and returns that root to the
 * caller.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content;

/// <summary>The padlock in front of a locked building: a gold pad on the ground and the lock above it.</summary>
public static class PadlockPad
{
    public const string PadlockTag = "Padlock";

    public static SceneObject Build(Engine engine, Transform building, Vector3 localPosition, BUILDING_TYPE type)
    {
        var root = engine.CreateObject("Padlock", building);
        root.Tag = PadlockTag;
        root.Transform.LocalPosition = localPosition;
        Shapes.Add(engine, "Zone", Primitive.Cylinder, Palette.Gold with { A = 0.85f }, new Vector3(0f, 0.02f, 0f),
            new Vector3(2.4f, 0.02f, 2.4f), root.Transform);
        // The inner disc lies 0.01 higher and is scaled 2 against 2.4, so the gold below shows as
        // a ring around it.
        Shapes.Add(engine, "Zone Inner", Primitive.Cylinder, Palette.Lighter(BuildingLooks.ColorOf(type), 0.2f),
            new Vector3(0f, 0.03f, 0f), new Vector3(2f, 0.02f, 2f), root.Transform);
        // The lock's parts are placed relative to Locker, so it moves as a whole without the zone.
        var locker = engine.CreateObject("Locker", root.Transform);
        locker.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        Shapes.Add(engine, "Shackle", Primitive.Cylinder, Palette.Stone, new Vector3(0f, 0.45f, 0f),
            new Vector3(0.55f, 0.3f, 0.55f), locker.Transform).BlobShadow = true;
        Shapes.Add(engine, "Lock Body", Primitive.Cube, Palette.Gold, Vector3.Zero, new Vector3(0.9f, 0.75f, 0.35f), locker.Transform);
        // The body is 0.35 deep, so its front face is at z = -0.175; -0.18 brings the keyhole out
        // to that face.
        Shapes.Add(engine, "Keyhole", Primitive.Cylinder, Palette.Ink, new Vector3(0f, 0.05f, -0.18f),
            new Vector3(0.16f, 0.02f, 0.16f), locker.Transform).Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        return root;
    }
}
