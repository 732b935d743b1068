using System.Numerics;
using Keykeepers.Game.Keys;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A golden key on a dynamic body that tumbles out of the defeated enemy and comes to rest. It
/// hovers at chest height of the character (whose reference point is at its feet), so a key
/// level with the character is within the capture distance.
/// </summary>
public static class KeyTemplate
{
    public const float HoverHeight = 1.0f;
    /// <summary>Parked keys made ready at a level's start: more than the bot's levels have in play at once.</summary>
    public const int Prewarm = 16;

    public static readonly Prefab<Key> Prefab = new("Key", Build);

    static SceneObject Build(Platform.Loop.Engine engine)
    {
        var root = engine.CreateObject("Key");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.Drag = 0.6f;
        body.AngularDrag = 2f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.42f, 0.14f, 0.95f);
        box.Friction = 0.9f;
        box.Bounciness = 0.2f;

        var ring = Shapes.Add(engine, "Bow", Primitive.Cylinder, Palette.Gold, new Vector3(0f, 0f, 0.3f), new Vector3(0.4f, 0.05f, 0.4f), root.Transform);
        ring.BlobShadow = true;
        Shapes.Add(engine, "Hole", Primitive.Cylinder, Palette.Darker(Palette.Gold, 0.45f), new Vector3(0f, 0f, 0.3f), new Vector3(0.18f, 0.055f, 0.18f), root.Transform);
        Shapes.Add(engine, "Shaft", Primitive.Cube, Palette.Gold, new Vector3(0f, 0f, -0.12f), new Vector3(0.1f, 0.1f, 0.6f), root.Transform);
        Shapes.Add(engine, "Bit", Primitive.Cube, Palette.Darker(Palette.Gold, 0.15f), new Vector3(0.09f, 0f, -0.34f), new Vector3(0.12f, 0.09f, 0.08f), root.Transform);
        Shapes.Add(engine, "Bit", Primitive.Cube, Palette.Darker(Palette.Gold, 0.15f), new Vector3(0.09f, 0f, -0.2f), new Vector3(0.09f, 0.09f, 0.06f), root.Transform);

        var key = root.AddComponent<Key>();
        key.GROUND_Y = HoverHeight;
        return root;
    }
}
