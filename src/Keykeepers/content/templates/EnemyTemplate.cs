using System.Numerics;
using Keykeepers.Game.Presentation;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// An enemy: a horned brute that lunges while it fights. Its collider is solid, so the character
/// bumps into it; the followers, being kinematic, walk right up to it. Its unit tuning draws its
/// size once, so no two enemies look alike.
/// </summary>
public static class EnemyTemplate
{
    /// <summary>
    /// The lambda is needed because Build also takes a parent; null leaves the new enemy at the top
    /// of the scene.
    /// </summary>
    public static readonly Prefab<Enemy> Prefab = new("Enemy", engine => Build(engine, null));

    /// <summary>What an enemy looks like (its size is its root's scale, so every enemy is one copy of it).</summary>
    public static readonly UnitModel Model = new("Enemy",
        ModelPiece.At(Primitive.Capsule, Palette.Red, new Vector3(0f, 0.7f, 0f), new Vector3(0.95f, 0.68f, 0.85f), blobShadow: true),
        ModelPiece.At(Primitive.Sphere, Palette.Lighter(Palette.Red, 0.45f), new Vector3(0f, 0.62f, 0.3f), new Vector3(0.6f, 0.62f, 0.35f)),
        Horn(-0.26f, -20f),
        Horn(0.26f, 20f),
        Eye(-0.16f),
        Pupil(-0.16f),
        Eye(0.16f),
        Pupil(0.16f),
        ModelPiece.At(Primitive.Cube, Palette.Darker(Palette.Red, 0.5f), new Vector3(0f, 1.2f, 0.38f), new Vector3(0.5f, 0.06f, 0.06f)),
        Arm(-0.55f),
        Arm(0.55f));

    /// <param name="nameTag">Gives it a nickname over its head; the crowd benchmark's units go without, as they have no one to face.</param>
    public static SceneObject Build(Platform.Loop.Engine engine, Transform? parent, bool nameTag = true)
    {
        var root = engine.CreateObject("Enemy", parent);
        root.Tag = Creature.ENEMY_TAG;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.6f;
        collider.Center = new Vector3(0f, 0.65f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.FightParameter = Enemy.IS_FIGHT;
        animator.FightLunge = 0.3f;
        animator.FightPitchDegrees = 16f;

        root.AddComponent<NavAgent>().Enabled = false;
        var tuning = root.AddComponent<IA>();
        tuning.minSize = 0.9f;
        tuning.maxSize = 1.15f;

        root.AddComponent<Enemy>().animController = animator;
        root.AddComponent<UnitLook>().Bind(Model);
        // The opponent's nickname floats over its head; the tag goes with the enemy.
        if (nameTag) root.AddComponent<NameTag>().label = WorldLabel.Build(engine, "Name Tag", root.Transform, root.Transform, 2.05f,
            new Vector2(340f, 84f), 52f, Color.White);
        return root;
    }

    static ModelPiece Horn(float x, float tilt) =>
        ModelPiece.At(Primitive.Cone, Palette.Cream, new Vector3(x, 1.38f, 0f), new Vector3(0.16f, 0.26f, 0.16f), Rotations.Euler(0f, 0f, tilt));

    static ModelPiece Eye(float x) => ModelPiece.At(Primitive.Sphere, Palette.Cream, new Vector3(x, 1.05f, 0.36f), new Vector3(0.17f, 0.17f, 0.08f));

    static ModelPiece Pupil(float x) => ModelPiece.At(Primitive.Sphere, Palette.Ink, new Vector3(x, 1.04f, 0.4f), new Vector3(0.08f, 0.08f, 0.04f));

    static ModelPiece Arm(float x) => ModelPiece.At(Primitive.Capsule, Palette.Darker(Palette.Red, 0.15f), new Vector3(x, 0.6f, 0.1f), new Vector3(0.22f, 0.3f, 0.22f));
}
