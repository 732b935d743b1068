/*
 * Checks the geometry of transforms and of the Rotations helpers they are set with. The hierarchy
 * tests place objects under moved, turned and scaled parents and compare world with local values,
 * both after reparenting and after a parent moves. The rotation tests go from Euler angles or a
 * direction to a quaternion and back, or look at where the axes end up. Results are compared
 * through the Near helpers, since float arithmetic seldom gives exact equality.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tests.Loop;

namespace Keykeepers.Platform.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the two rotations instead of comparing components, so small
    /// rounding in each component does not matter.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each part of a placement alone, then all together. The scales are uniform: an uneven scale
    /// above a turned child would shear it, and no position, rotation and scale could then hold its
    /// world placement.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Parents => new()
    {
        { "moved", new Vector3(5, -2, 3), Vector3.Zero, 1f },
        { "turned", Vector3.Zero, new Vector3(0, 90, 0), 1f },
        { "scaled", Vector3.Zero, Vector3.Zero, 2f },
        { "all three", new Vector3(1, 2, 3), new Vector3(30, 45, 60), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_keeps_the_world_placement(string what, Vector3 position, Vector3 euler, float scale)
    {
        var engine = Journal.NewEngine();
        var grand = engine.CreateObject("grand");
        // The grandparent is moved and turned too, so the parent's world placement differs from
        // its local one and a conversion through one level only would fail.
        grand.Transform.Position = new Vector3(0, 1, 0);
        grand.Transform.Rotation = Rotations.Euler(0, 0, 20);
        var parent = engine.CreateObject("parent", grand.Transform);
        parent.Transform.LocalPosition = position;
        parent.Transform.LocalEulerAngles = euler;
        parent.Transform.LocalScale = new Vector3(scale);
        var child = engine.CreateObject("child").Transform;
        child.Position = new Vector3(-1, 4, 2);
        child.Rotation = Rotations.Euler(10, 200, -35);
        child.LocalScale = new Vector3(1.5f);
        // Taken before any reparenting. Under the parent scaled by 2, the child's local scale must
        // become 0.75 for the world scale to stay 1.5.
        var (p, r, s) = (child.Position, child.Rotation, child.LossyScale);

        child.SetParent(parent.Transform);
        Near(p, child.Position);
        Near(r, child.Rotation);
        Near(s, child.LossyScale);

        child.SetParent(null);
        Assert.True(child.Parent == null, what);
        Near(p, child.Position);
        Near(r, child.Rotation);
        // Without a parent, local and world scale are the same, so the local one must be back at
        // 1.5.
        Near(s, child.LocalScale);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_placement_keeps_the_local_one()
    {
        var engine = Journal.NewEngine();
        var parent = engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = engine.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays: false);

        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Near(new Vector3(11, 2, 3), child.Position);
    }

    [Fact]
    public void World_and_local_values_convert_both_ways_through_a_placed_parent()
    {
        var engine = Journal.NewEngine();
        var parent = engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(2, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("child", parent.SceneObject.Transform).Transform;

        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0, 0, 1) doubles to (0, 0, 2), the quarter turn about Y
        // carries it to (2, 0, 0), and the parent's position adds 2 to give (4, 0, 0).
        Near(new Vector3(4, 0, 0), child.Position);

        child.Position = new Vector3(2, 6, 0);
        // The way back: (2, 6, 0) less the parent's position is (0, 6, 0), which the turn about Y
        // leaves alone and the scale halves to 3.
        Near(new Vector3(0, 3, 0), child.LocalPosition);
        Near(new Vector3(5, 7, -9), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(5, 7, -9))));

        child.Rotation = Rotations.Euler(0, 180, 0);
        Near(Rotations.Euler(0, 90, 0), child.LocalRotation);

        parent.Position = new Vector3(0, 0, 0);
        // Only the parent moved; the child keeps its local (0, 3, 0), which the scale of 2 makes 6
        // in the world.
        Near(new Vector3(0, 6, 0), child.Position);
    }

    [Fact]
    public void A_transform_cannot_be_put_under_its_own_descendant()
    {
        var engine = Journal.NewEngine();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b", a.Transform);

        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refused call must leave the existing parent link as it was.
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 170, 350)]
    [InlineData(300, 250, 100)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);

        Near(q, Rotations.Euler(back));
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
        // The angles themselves are compared only where x is within 90 degrees of level. Past
        // that, the same rotation has a second spelling, as (100, 0, 0) equals (80, 180, 180), and
        // either is a correct answer.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 30, 0)]
    public void Euler_angles_at_the_poles_still_give_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // With x at 90 or -90, the y and z turns share one axis and cannot be told apart, so only
        // the resulting rotation is compared.
        Near(q, Rotations.Euler(Rotations.ToEuler(q)));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upward(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotations.LookRotation(direction);

        Near(direction, Vector3.Transform(Vector3.UnitZ, q));
        // Looking straight up or down leaves no upward side to keep, so those two directions skip
        // this check.
        if (MathF.Abs(direction.Y) < 0.99f) Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Assert.Equal(1f, q.Length(), 4);
    }

    /// <summary>
    /// Columns are the Euler angles, then the expected forward, right and up. A positive x tips
    /// forward downwards, and a positive z lifts right towards up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Forward_right_and_up_follow_the_left_handed_axes(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var engine = Journal.NewEngine();
        var t = engine.CreateObject("t").Transform;

        t.EulerAngles = euler;

        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(up, t.Up);
    }

    [Fact]
    public void LookAt_turns_the_forward_towards_the_target()
    {
        var engine = Journal.NewEngine();
        var t = engine.CreateObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);

        t.LookAt(new Vector3(1, 0, -5));

        Near(-Vector3.UnitZ, t.Forward);
    }
}
