/*
 * Checks ray casts and sphere overlaps in small hand-placed scenes where the right answer can be
 * worked out from positions and sizes. Each test builds its own PhysicsScene, queries it through
 * scene.Physics, and disposes it at the end. Most query without running a step first, so colliders
 * must be found as soon as they are made.
 */
using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Ray_hits_the_nearest_solid_collider_with_its_point_and_normal()
    {
        using var scene = new PhysicsScene();
        // The far wall is made first, so taking the first collider created would give the wrong
        // answer.
        scene.Box("far wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        scene.Box("near wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // The trigger spans z 1 to 3, in front of both walls, and the ray has to pass through it.
        scene.Sphere("zone", new Vector3(0, 0, 2), 1f, trigger: true);

        // The direction has length 2 on purpose of the check below: the distance must come back as
        // 4.5 world units (wall centre 5 less half its thickness), not as 2.25 direction lengths.
        var hit = scene.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100f);

        Assert.NotNull(hit);
        Assert.Equal("near wall", hit.Value.Collider.Name);
        AssertNear(new Vector3(0, 0, 4.5f), hit.Value.Point);
        AssertNear(-Vector3.UnitZ, hit.Value.Normal);
        Assert.Equal(4.5f, hit.Value.Distance, 4);
    }

    /// <summary>
    /// The string picks the shape in the test's switch, and the point is where a level ray from -X
    /// first meets it. The box is 3 long on Z, so a 90 degree turn about Y puts its end at x =
    /// -1.5; the capsule's height of 3 along X gives the same.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        { "sphere", new Vector3(0, 1, 0), new Vector3(-0.6f, 1, 0) },
        { "long box turned to lie along X", new Vector3(0, 1, 0), new Vector3(-1.5f, 1, 0) },
        { "capsule lying along X", new Vector3(0, 1, 0), new Vector3(-1.5f, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_meets_each_shape_on_its_surface(string shape, Vector3 center, Vector3 expectedPoint)
    {
        using var scene = new PhysicsScene();
        var obj = new SceneObject(shape, scene.Engine);
        obj.Transform.Position = center;
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 0.6f; break;
            case "long box turned to lie along X":
                obj.Transform.Rotation = Rotations.Euler(0, 90, 0);
                obj.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
                break;
            // Any string not matched above builds the capsule, so a new row needs its own case.
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.X;
                capsule.Height = 3f;
                break;
        }

        var hit = scene.Physics.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, 20f);

        Assert.NotNull(hit);
        AssertNear(expectedPoint, hit.Value.Point);
        AssertNear(-Vector3.UnitX, hit.Value.Normal);
    }

    [Fact]
    public void Ray_ignores_the_collider_it_starts_in_and_respects_distance_and_mask()
    {
        using var scene = new PhysicsScene();
        scene.Sphere("self", Vector3.Zero, 0.5f);
        var wall = scene.Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f));

        // The wall's front face is at z = 2.9, so a limit of 5 reaches it and a limit of 2 does
        // not.
        Assert.Equal("wall", scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f)?.Collider.Name);
        Assert.Null(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2f));
        wall.SceneObject.Layer = 2;
        // The mask has every bit set but bit 2, the wall's layer.
        Assert.Null(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, layerMask: ~(1 << 2)));
        wall.Enabled = false;
        Assert.Null(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
    }

    [Fact]
    public void Ray_sees_a_wall_where_its_transform_is_now_without_waiting_for_a_step()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f));
        // Lets the scene step with the wall at z = 3 first; an answer left over from then would be
        // 2.9 instead of 0.9.
        scene.Run(0.1f);

        wall.Transform.Position = new Vector3(0, 0, 1);

        Assert.Equal(0.9f, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f)!.Value.Distance, 4);
    }

    [Fact]
    public void Overlap_sphere_lists_touching_colliders_only()
    {
        using var scene = new PhysicsScene();
        // The unit box's near face is at x = 0.9, inside the radius of 1, although its centre is
        // outside. The zone is expected too: unlike a ray, an overlap reports triggers.
        scene.Box("touching", new Vector3(1.4f, 0, 0), Vector3.One);
        scene.Sphere("zone", new Vector3(0, 0, -1), 0.5f, trigger: true);
        scene.Sphere("far", new Vector3(5, 0, 0));
        var results = new List<Collider>();

        scene.Physics.OverlapSphere(Vector3.Zero, 1f, results);

        Assert.Equal(new[] { "touching", "zone" }, results.Select(c => c.Name).OrderBy(n => n));
    }

    /// <summary>
    /// The tolerance applies to the distance between the two points as a whole, not to each axis.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
