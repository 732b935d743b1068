using System.Numerics;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A follower: a small round fellow with a hand to hold a weapon. Its body is kinematic (the
/// creature's routines place it, it walks out through its building's wall) and its only collider
/// is the trigger volume in which it notices enemies and weapons.
/// </summary>
public static class CreatureTemplate
{
    /// <summary>
    /// Measured from a centre 0.5 above the root, so the reach at the root's own height is a little
    /// shorter: the square root of 2.2² - 0.5², about 2.14.
    /// </summary>
    public const float NoticeRadius = 2.2f;

    /// <summary>Where the hand is under the root: a weapon taken hangs there, the palm is drawn there.</summary>
    public static readonly Vector3 HandAt = new(0.34f, 0.5f, 0.14f);

    /// <summary>Where the feet touch the ground under the root.</summary>
    public static readonly Vector3 LeftFootAt = new(-0.12f, 0f, 0f), RightFootAt = new(0.12f, 0f, 0f);

    /// <summary>What a follower looks like: every follower built here is drawn as one copy of it.</summary>
    public static readonly UnitModel Model = new("Creature",
        ModelPiece.At(Primitive.Capsule, Palette.Blue, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.42f, 0.5f), blobShadow: true),
        ModelPiece.At(Primitive.Sphere, Palette.Lighter(Palette.Blue, 0.55f), new Vector3(0f, 0.42f, 0.17f), new Vector3(0.36f, 0.4f, 0.22f)),
        ModelPiece.At(Primitive.Sphere, Palette.Skin, new Vector3(0f, 1.02f, 0f), new Vector3(0.5f, 0.48f, 0.5f)),
        ModelPiece.At(Primitive.Sphere, Palette.Wood, new Vector3(0f, 1.16f, -0.04f), new Vector3(0.52f, 0.28f, 0.5f)),
        Eye(-0.1f),
        Eye(0.1f),
        ModelPiece.At(Primitive.Sphere, Palette.Skin, HandAt, new Vector3(0.15f)));

    public static readonly Prefab<Creature> Prefab = new("Creature", Build);

    static SceneObject Build(Platform.Loop.Engine engine)
    {
        var root = engine.CreateObject("Creature");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var notice = root.AddComponent<SphereCollider>();
        notice.IsTrigger = true;
        notice.Radius = NoticeRadius;
        notice.Center = new Vector3(0f, 0.5f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.WalkParameter = Creature.IS_WALK;
        animator.WalkCyclesPerSecond = 2.4f;
        var steps = root.AddComponent<AnimationEvent>();
        steps.LeftFootAt = LeftFootAt;
        steps.RightFootAt = RightFootAt;
        steps.footprint = FootprintTemplate.Print;
        animator.FootDown += steps.FootDown;

        var creature = root.AddComponent<Creature>();
        creature.animController = animator;
        // The hand becomes an object only when a weapon is taken: most followers never hold one.
        creature.HandAt = HandAt;
        root.AddComponent<UnitLook>().Bind(Model);
        return root;
    }

    static ModelPiece Eye(float x) =>
        ModelPiece.At(Primitive.Sphere, Palette.Ink, new Vector3(x, 1.05f, 0.23f), new Vector3(0.08f, 0.1f, 0.05f));
}
