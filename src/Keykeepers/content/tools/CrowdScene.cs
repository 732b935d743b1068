using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Tools;

/// <summary>
/// A bench scene: a crowd of the game's own creatures or enemies on a floor sized for them, a few
/// crates in their way, and goals circling among them. Each goal leads ten units; a creature walks
/// after its goal with its own routine, an enemy's unit tuning sends its agent there every frame.
/// A creature's goal circles half again as fast as it walks: a creature that reached its goal
/// would stand for good (a crowd has no character to follow), and at the walking speed a tenth of
/// them cut across the circle and did within seconds, so the share still walking depended on
/// how long the bench warmed up. Only those the goal passes in its first moments stop; the
/// rest chase it round an inner circle for as long as the bench runs, at any crowd size.
/// </summary>
public static class CrowdScene
{
    public const int UnitsPerGoal = 10;
    const float AreaPerUnit = 6f;
    const float GoalRadius = 4f;
    const float GoalLead = 1.5f;

    /// <param name="overview">Adds a light and a camera looking down over the whole crowd, for drawing it.</param>
    public static void Build(Engine engine, int units, bool enemies, bool overview = false)
    {
        Layers.Apply(engine.Physics);
        var creatures = new List<(Creature Unit, Transform Goal)>();
        engine.Build(() =>
        {
            var goals = Math.Max(1, (units + UnitsPerGoal - 1) / UnitsPerGoal);
            var perRow = (int)MathF.Ceiling(MathF.Sqrt(goals));
            var spacing = MathF.Sqrt(UnitsPerGoal * AreaPerUnit);
            var side = perRow * spacing;
            var root = engine.CreateObject("Crowd");
            Floor(engine, root.Transform, side);
            if (overview) Overview(engine, root.Transform, side);
            var random = engine.Random;
            for (var g = 0; g < goals; g++)
            {
                var center = new Vector3((g % perRow + 0.5f) * spacing - side * 0.5f, 0f, (g / perRow + 0.5f) * spacing - side * 0.5f);
                Crate(engine, root.Transform, center + new Vector3(spacing * 0.5f, 0f, spacing * 0.5f));
                var goal = Goal(engine, root.Transform, center, random.Range(0f, MathF.Tau), enemies ? 1f : GoalLead);
                var count = Math.Min(UnitsPerGoal, units - g * UnitsPerGoal);
                for (var i = 0; i < count; i++)
                {
                    var at = center + new Vector3(random.Range(-GoalRadius, GoalRadius), 0f, random.Range(-GoalRadius, GoalRadius));
                    if (enemies) Enemy(engine, root.Transform, at, goal);
                    else creatures.Add((engine.Instantiate(CreatureTemplate.Prefab, at, Quaternion.Identity), goal));
                }
            }
        });
        // Sent once awake: a creature's first step is taken inside the call and needs its body.
        foreach (var (unit, goal) in creatures) unit.Move(goal, null);
    }

    static void Floor(Engine engine, Transform root, float side)
    {
        Shapes.Add(engine, "Ground", Primitive.Plane, Palette.Grass, Vector3.Zero, new Vector3(side / 10f, 1f, side / 10f), root);
        var floor = engine.CreateObject("Floor", root);
        floor.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(side, 1f, side);
    }

    static void Overview(Engine engine, Transform root, float side)
    {
        var light = engine.CreateObject("Light", root);
        light.Transform.Rotation = Rotations.Euler(52f, -30f, 0f);
        light.AddComponent<Light>();
        var camera = engine.CreateObject("Camera", root);
        camera.Transform.Position = new Vector3(0f, side * 0.75f, -side * 0.75f);
        camera.Transform.Rotation = Rotations.Euler(45f, 0f, 0f);
        var lens = camera.AddComponent<Camera>();
        lens.FarClip = side * 3f;
    }

    static void Crate(Engine engine, Transform root, Vector3 at)
    {
        var crate = engine.CreateObject("Crate", root);
        crate.Transform.LocalPosition = at;
        var box = crate.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        Shapes.Block(engine, "Box", Palette.Wood, Vector3.One, crate.Transform);
    }

    static Transform Goal(Engine engine, Transform root, Vector3 center, float angle, float lead)
    {
        var obj = engine.CreateObject("Goal", root);
        var goal = obj.AddComponent<CrowdGoal>();
        goal.center = center;
        goal.radius = GoalRadius;
        goal.speed = Game.Units.Creature.MOVE_SPEED * lead;
        goal.angle = angle;
        obj.Transform.Position = center + new Vector3(MathF.Cos(angle) * GoalRadius, 0f, MathF.Sin(angle) * GoalRadius);
        return obj.Transform;
    }

    static void Enemy(Engine engine, Transform root, Vector3 at, Transform goal)
    {
        var enemy = EnemyTemplate.Build(engine, root, nameTag: false);
        enemy.Transform.Position = at;
        enemy.GetComponent<IA>()!.target = goal;
    }
}
