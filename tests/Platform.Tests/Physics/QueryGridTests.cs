/*
 * Fills a scene with random colliders, changes a few of them each round, and checks three physics
 * queries against plain loops over one collider list. Make appends to that list and nothing is
 * taken out of it, so the Expected methods go through Live to skip what was destroyed or is not
 * live. Queries run right after the changes, and one round in four ticks the engine in between.
 * The seed fixes the random draws, so adding or reordering a draw changes the rest of that run.
 */
using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// Ray casts and overlap tests go through a grid kept in step with moving transforms; their
/// answers must be those of a pass over every collider, whether things moved by a step, by their
/// transform or their parent's between queries, changed shape, or came and went, alone on their
/// object or beside others (a move must reach every collider of the object, one taken away too).
/// </summary>
public class QueryGridTests
{
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 1500)]
    public void Queries_answer_as_a_pass_over_every_collider(int seed, int count)
    {
        using var scene = new PhysicsScene();
        var random = new Random(seed);
        // Side grows with the square root of count, which keeps the crowd equally dense at each
        // size: 400 objects give a side of 40, so one object per 4 square units.
        var side = MathF.Sqrt(count) * 2f;
        var colliders = new List<Collider> { scene.Floor(side * 2) };
        var parent = new SceneObject("group", scene.Engine);
        for (var i = 0; i < count; i++) Make(scene, random, side, i, i % 5 == 0 ? parent.Transform : null, colliders);

        for (var round = 0; round < 30; round++)
        {
            for (var k = 0; k < 5; k++)
            {
                // The floor sits at index 0 and the draw starts at 1, so the floor is not moved or
                // destroyed.
                var c = colliders[1 + random.Next(colliders.Count - 1)];
                if (c.SceneObject.IsDestroyed) continue;
                switch (random.Next(6))
                {
                    case 5: scene.Engine.Destroy(c); break;
                    case 0: c.Transform.Position = RandomPoint(random, side); break;
                    case 1: c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle(), 0); break;
                    case 2: if (c is SphereCollider s) s.Radius = 0.2f + random.NextSingle() * 2f; break;
                    case 3: scene.Engine.Destroy(c.SceneObject); break;
                    // The list only grows, so its count is an index no earlier object was named
                    // with.
                    default: Make(scene, random, side, colliders.Count, null, colliders); break;
                }
            }
            if (round % 3 == 0) parent.Transform.Position += new Vector3(random.NextSingle() * 4 - 2, 0, random.NextSingle() * 4 - 2);
            // Ticks fall on rounds 0, 4, 8 and so on; in the rounds between, the queries must see
            // moved, resized and removed colliders without a step having run.
            if (round % 4 == 0) scene.Engine.Tick(PhysicsScene.Frame);

            for (var q = 0; q < 10; q++)
            {
                var center = RandomPoint(random, side);
                var radius = random.NextSingle() * 4f;
                var found = new List<Collider>();
                scene.Physics.OverlapSphere(center, radius, found);
                Assert.Equal(Names(ExpectedSphere(colliders, center, radius)), Names(found));

                var area = new Bounds(center - new Vector3(radius), center + new Vector3(radius, 2, radius));
                var statics = new List<Collider>();
                scene.Physics.OverlapStatic(area, statics);
                Assert.Equal(Names(ExpectedStatic(colliders, area)), Names(statics));

                // The Y part is drawn from -0.7 to 0.3, so rays lean downward on average and many
                // head for the floor.
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f));
                // Even queries are unbounded and odd ones stop within 20 units, covering both an
                // infinite limit and hits cut off by distance.
                var distance = q % 2 == 0 ? float.PositiveInfinity : random.NextSingle() * 20f;
                var hit = scene.Physics.Raycast(center, direction, distance);
                Assert.Equal(ExpectedRay(colliders, center, direction, distance)?.Name, hit?.Collider.Name);
            }
        }
    }

    static void Make(PhysicsScene scene, Random random, float side, int index, Transform? parent, List<Collider> colliders)
    {
        var at = RandomPoint(random, side);
        Collider c = random.Next(3) == 0
            ? scene.Box("box" + index, at, new Vector3(0.5f + random.NextSingle() * 3, 1, 0.5f + random.NextSingle() * 3))
            : scene.Sphere("ball" + index, at, 0.2f + random.NextSingle(), trigger: random.Next(4) == 0);
        colliders.Add(c);
        if (random.Next(3) == 0) c.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Next(6) - 3 gives -3 to 2, so four draws in six add nothing, one adds a single sphere
        // and one adds two.
        for (var extra = random.Next(6) - 3; extra > 0; extra--)
        {
            var more = c.SceneObject.AddComponent<SphereCollider>();
            // The offset of up to 1.5 on X and Z puts the extra sphere away from the object's
            // origin, so its place depends on the object's rotation as well as its position.
            more.Center = new Vector3(random.NextSingle() * 3 - 1.5f, 0, random.NextSingle() * 3 - 1.5f);
            more.Radius = 0.3f;
            colliders.Add(more);
        }
        if (parent != null) c.Transform.SetParent(parent);
    }

    static Vector3 RandomPoint(Random random, float side) =>
        new((random.NextSingle() - 0.5f) * side, random.NextSingle() * 2f, (random.NextSingle() - 0.5f) * side);

    /// <summary>
    /// Sorting makes the comparison independent of the order found, while duplicates are kept: if
    /// two colliders share a name, both must be reported.
    /// </summary>
    static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();

    static IEnumerable<Collider> Live(List<Collider> colliders) => colliders.Where(c => !c.SceneObject.IsDestroyed && c.IsLive);

    static IEnumerable<Collider> ExpectedSphere(List<Collider> colliders, Vector3 center, float radius)
    {
        // A capsule whose two ends coincide is a sphere, so the probe can go through the same
        // separation routine as the colliders' shapes.
        var probe = Shape.Capsule(center, center, radius);
        foreach (var c in Live(colliders))
        {
            Narrowphase.Separation(probe, c.CurrentShape, out _, out var separation, out _);
            // Zero separation counts, so a collider that just touches the sphere is expected.
            if (c.CurrentShape.Bounds.Intersects(probe.Bounds) && separation <= 0) yield return c;
        }
    }

    /// <summary>
    /// Compares bounds only, not exact shapes, so a sphere whose box reaches into the area is
    /// expected even if its surface does not.
    /// </summary>
    static IEnumerable<Collider> ExpectedStatic(List<Collider> colliders, Bounds area) =>
        Live(colliders).Where(c => !c.IsTrigger && c.AttachedRigidbody == null && c.Bounds.Intersects(area));

    static Collider? ExpectedRay(List<Collider> colliders, Vector3 origin, Vector3 direction, float maxDistance)
    {
        Collider? best = null;
        var bestDistance = maxDistance;
        foreach (var c in Live(colliders))
        {
            // Triggers do not stop a ray, nor does a shape the ray starts inside.
            if (c.IsTrigger || c.CurrentShape.Contains(origin)) continue;
            // Each hit shortens the next cast to the best distance so far. The null check lets a
            // first hit lying exactly at the maximum distance count; after that a tie keeps the
            // earlier collider in the list.
            if (ShapeRay.Cast(c.CurrentShape, origin, direction, bestDistance, out var d, out _) && (best == null || d < bestDistance))
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }
}
