using System.Numerics;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A chunky toy blaster on a dynamic body. Its collider is the box of its hull, a child, so the
/// hull's size is the weapon's size on the ground and in the hand alike.
/// </summary>
public static class WeaponTemplate
{
    public static readonly Prefab<Weapon> Prefab = new("Weapon", engine => Build(engine, null));

    public static SceneObject Build(Platform.Loop.Engine engine, Transform? parent)
    {
        var root = engine.CreateObject("Weapon", parent);
        root.Tag = Creature.WEAPON_TAG;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.3f;
        body.AngularDrag = 1.5f;

        var hull = Shapes.Add(engine, "Hull", Primitive.Cube, Palette.Purple, new Vector3(0f, 0f, 0.05f), new Vector3(0.2f, 0.22f, 0.5f), root.Transform);
        hull.BlobShadow = true;
        hull.SceneObject.Tag = Creature.WEAPON_TAG;
        var collider = hull.SceneObject.AddComponent<MeshCollider>();
        collider.Friction = 0.8f;
        Shapes.Add(engine, "Barrel", Primitive.Cylinder, Palette.Grey, new Vector3(0f, 0.04f, 0.38f), new Vector3(0.1f, 0.12f, 0.1f), root.Transform)
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Shapes.Add(engine, "Muzzle", Primitive.Sphere, Palette.Pink, new Vector3(0f, 0.04f, 0.52f), new Vector3(0.13f), root.Transform);
        Shapes.Add(engine, "Grip", Primitive.Cube, Palette.Darker(Palette.Purple, 0.35f), new Vector3(0f, -0.17f, -0.12f), new Vector3(0.14f, 0.22f, 0.12f), root.Transform)
            .Transform.LocalRotation = Rotations.Euler(-15f, 0f, 0f);

        root.AddComponent<Weapon>();
        return root;
    }
}
