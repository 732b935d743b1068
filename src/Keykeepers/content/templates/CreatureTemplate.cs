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
    public const float NoticeRadius = 2.2f;

    /// <summary>What a follower is, for the renderer: every follower built here is drawn as one copy of it.</summary>
    public static readonly UnitModel Model = new("Creature");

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

        var visual = engine.CreateObject("Body", root.Transform);
        var torso = Shapes.Add(engine, "Torso", Primitive.Capsule, Palette.Blue, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.42f, 0.5f), visual.Transform);
        torso.BlobShadow = true;
        Shapes.Add(engine, "Belly", Primitive.Sphere, Palette.Lighter(Palette.Blue, 0.55f), new Vector3(0f, 0.42f, 0.17f), new Vector3(0.36f, 0.4f, 0.22f), visual.Transform);
        Shapes.Add(engine, "Head", Primitive.Sphere, Palette.Skin, new Vector3(0f, 1.02f, 0f), new Vector3(0.5f, 0.48f, 0.5f), visual.Transform);
        Shapes.Add(engine, "Hair", Primitive.Sphere, Palette.Wood, new Vector3(0f, 1.16f, -0.04f), new Vector3(0.52f, 0.28f, 0.5f), visual.Transform);
        Eye(engine, visual.Transform, -0.1f);
        Eye(engine, visual.Transform, 0.1f);
        // The hand itself stays unscaled: a weapon taken into it keeps its own size.
        var hand = engine.CreateObject("Hand", visual.Transform);
        hand.Transform.LocalPosition = new Vector3(0.34f, 0.5f, 0.14f);
        Shapes.Add(engine, "Palm", Primitive.Sphere, Palette.Skin, Vector3.Zero, new Vector3(0.15f), hand.Transform);
        var left = engine.CreateObject("LeftFoot", root.Transform);
        left.Transform.LocalPosition = new Vector3(-0.12f, 0f, 0f);
        var right = engine.CreateObject("RightFoot", root.Transform);
        right.Transform.LocalPosition = new Vector3(0.12f, 0f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.WalkParameter = Creature.IS_WALK;
        animator.WalkCyclesPerSecond = 2.4f;
        var steps = root.AddComponent<AnimationEvent>();
        steps.leftFoot = left.Transform;
        steps.rightFoot = right.Transform;
        steps.footprint = FootprintTemplate.Print;
        animator.FootDown += isLeft =>
        {
            if (isLeft) steps.LeftFootstep();
            else steps.RightFootstep();
        };

        var creature = root.AddComponent<Creature>();
        creature.animController = animator;
        creature.revolverTarget = hand.Transform;
        root.AddComponent<UnitLook>().Bind(Model);
        return root;
    }

    static void Eye(Platform.Loop.Engine engine, Transform parent, float x) =>
        Shapes.Add(engine, "Eye", Primitive.Sphere, Palette.Ink, new Vector3(x, 1.05f, 0.23f), new Vector3(0.08f, 0.1f, 0.05f), parent);
}
