using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

/// <summary>Footprints are packed state in the scene's field: laid, aged and taken back oldest first, drawn as instances.</summary>
public class FootprintTests
{
    const int FramesToFade = (int)((Footprint.LIFETIME + Footprint.FADE_DURATION) * 60);

    [Fact]
    public void Prints_are_laid_at_the_step_turned_like_the_unit_aged_and_taken_back_oldest_first()
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var foot = scene.Object("foot", unit).Transform;
        foot.LocalPosition = new Vector3(0.12f, 0f, 0f);
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprint = FootprintTemplate.Print;
        var roots = scene.Engine.Roots.Count;
        var steppedAt = new List<Vector3>();
        for (var i = 0; i < 3; i++)
        {
            unit.Transform.SetPositionAndRotation(new Vector3(i, 0, -2), Rotations.Euler(0, 30 * i, 0));
            steppedAt.Add(foot.Position);
            steps.SpawnFootprint(foot);
            scene.Step(10);
        }
        var field = FootprintField.Of(scene.Engine);
        Assert.Equal(roots, scene.Engine.Roots.Count);
        Assert.Equal(3, field.Count);
        for (var i = 0; i < 3; i++)
        {
            var (place, turn, age, look) = field[i];
            Assert.Same(FootprintTemplate.Print, look);
            Assert.Equal((30 - 10 * i) / 60f, age, 3);
            Assert.True(Vector3.Distance(steppedAt[i] + new Vector3(0, look.Lift, 0), place) < 1e-5f);
            Assert.Equal(30f * i, Rotations.ToEuler(turn).Y, 2);
        }

        // The first fades out 10 frames before the second, the second 10 before the third.
        scene.Step(FramesToFade - 30 + 1);
        Assert.Equal(2, field.Count);
        Assert.True(Vector3.Distance(steppedAt[1], field[0].Place) < 0.1f);
        scene.Step(10);
        Assert.Equal(1, field.Count);
        steps.SpawnFootprint(foot);
        Assert.Equal(2, field.Count);
        Assert.Equal(0f, field[1].Age);
        scene.Step(10);
        Assert.Equal(1, field.Count);
        Assert.Equal(10 / 60f, field[0].Age, 3);
    }

    [Fact]
    public void A_long_walk_keeps_only_the_prints_still_lying_and_makes_no_objects()
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprint = FootprintTemplate.Print;
        var roots = scene.Engine.Roots.Count;
        var most = 0;
        // Past the ring's first size, so it grows with prints lying across its end.
        for (var i = 0; i < 600; i++)
        {
            for (var k = 0; k < 6; k++) steps.SpawnFootprint(unit.Transform);
            scene.Step();
            most = Math.Max(most, FootprintField.Of(scene.Engine).Count);
        }
        Assert.Equal(roots, scene.Engine.Roots.Count);
        Assert.InRange(most, 6 * FramesToFade - 6, 6 * FramesToFade + 6);
        var field = FootprintField.Of(scene.Engine);
        for (var i = 1; i < field.Count; i++) Assert.True(field[i - 1].Age >= field[i].Age);
        scene.Step(FramesToFade + 1);
        Assert.Equal(0, field.Count);
    }

    /// <summary>
    /// A follower's feet are points under its root, not objects: walking on the spot, turned, its
    /// walk cycle lays prints at the two feet by turns, left first; a foot object, where one is
    /// set, is where that foot's prints go instead.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(-35f, true)]
    public void A_followers_walk_lays_its_prints_at_its_feet_by_turns(float yaw, bool leftFootObject)
    {
        using var scene = new SceneFixture();
        var creature = scene.Engine.Instantiate(CreatureTemplate.Prefab, new Vector3(2f, 0f, -3f), Rotations.Euler(0f, yaw, 0f));
        var root = creature.Transform;
        Assert.Equal(0, root.ChildCount);
        var steps = creature.GetComponent<AnimationEvent>()!;
        var leftAt = root.TransformPoint(CreatureTemplate.LeftFootAt);
        if (leftFootObject)
        {
            var foot = scene.Object("foot", creature.SceneObject).Transform;
            foot.LocalPosition = new Vector3(-0.3f, 0f, 0.2f);
            steps.leftFoot = foot;
            leftAt = foot.Position;
        }
        var rightAt = root.TransformPoint(CreatureTemplate.RightFootAt);
        Assert.True(Vector3.Distance(leftAt, rightAt) > 0.2f);
        creature.animController!.SetBool(Creature.IS_WALK, true);
        scene.Step(120);

        var field = FootprintField.Of(scene.Engine);
        Assert.InRange(field.Count, 6, 12);
        var lift = new Vector3(0f, FootprintTemplate.Print.Lift, 0f);
        var left = Vector3.Distance(field[0].Place, leftAt + lift) < 1e-4f;
        for (var i = 0; i < field.Count; i++)
        {
            var (place, turn, _, look) = field[i];
            Assert.Same(FootprintTemplate.Print, look);
            Assert.True(Vector3.Distance(place, (left ? leftAt : rightAt) + lift) < 1e-4f, $"print {i} at {place}, {(left ? "left" : "right")} foot expected");
            Assert.Equal(Rotations.ToEuler(root.Rotation).Y, Rotations.ToEuler(turn).Y, 2);
            left = !left;
        }
    }

    /// <summary>A unit destroyed or put away (pooled) with prints out leaves them to fade in their own time; a pooled one walks on with fresh prints.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_unit_destroyed_or_pooled_with_prints_out_leaves_them_to_fade_on_their_own(bool destroyed)
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprint = FootprintTemplate.Print;
        steps.SpawnFootprint(unit.Transform);
        scene.Step(30);
        steps.SpawnFootprint(unit.Transform);
        if (destroyed) scene.Engine.Destroy(unit);
        else unit.SetActive(false);
        scene.Step(30);
        var field = FootprintField.Of(scene.Engine);
        Assert.Equal(2, field.Count);
        Assert.Equal(1f, field[0].Age, 3);
        scene.Step(FramesToFade - 60 + 1);
        Assert.Equal(1, field.Count);
        scene.Step(30);
        Assert.Equal(0, field.Count);
        Assert.Equal(0, scene.Engine.ExceptionCount);
        if (destroyed) return;

        unit.SetActive(true);
        steps.SpawnFootprint(unit.Transform);
        Assert.Equal(1, field.Count);
        Assert.Equal(0f, field[0].Age);
    }

    /// <summary>
    /// The field's instances are drawn where a print object of the same shape, colour and size
    /// lying there would be drawn: full size while it lies, shrinking by its age as it fades, and
    /// gone once faded.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(Footprint.LIFETIME + Footprint.FADE_DURATION / 2)]
    public void Prints_are_drawn_where_a_print_object_lying_there_would_be_drawn(float seconds)
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        unit.Transform.SetPositionAndRotation(new Vector3(3, 0.5f, 7), Rotations.Euler(0, 140, 0));
        var steps = unit.AddComponent<AnimationEvent>();
        var look = FootprintTemplate.Print;
        steps.footprint = look;
        steps.SpawnFootprint(unit.Transform);
        scene.Step((int)(seconds * 60));

        var field = FootprintField.Of(scene.Engine);
        var age = field[0].Age;
        var fade = age < Footprint.LIFETIME ? 1f : 1f - Easing.Evaluate(scene.Engine.Tweens.DefaultEase, (age - Footprint.LIFETIME) / Footprint.FADE_DURATION);
        // The object a print used to be: a shape lifted above the step, turned like the unit.
        var old = scene.Object("old print");
        old.Transform.SetPositionAndRotation(new Vector3(3, 0.5f + look.Lift, 7), Rotations.Euler(0, 140, 0));
        old.Transform.LocalScale = look.Size;
        var expected = Matrix4x4.CreateScale(fade) * old.Transform.LocalToWorld;

        var drawn = new List<MeshInstance>();
        field.CollectInstances(drawn);
        var print = Assert.Single(drawn);
        Assert.Equal(look.Mesh, print.Mesh);
        Assert.Equal(Palette.GrassDark, print.Color);
        AssertClose(expected, print.World);
        AssertClose(expected, field.DrawMatrixOf(0));
        var sources = Drawables.Of(scene.Engine).InstanceSources;
        Assert.Contains(field, Enumerable.Range(0, sources.Count).Select(i => sources[i]));

        scene.Step(FramesToFade);
        drawn.Clear();
        field.CollectInstances(drawn);
        Assert.Empty(drawn);
    }

    static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    /// <summary>
    /// Prints come at one rate, then (once the first have faded, so the oldest lying is no longer
    /// at the ring's start) at another: a faster one makes the ring grow with its prints lying
    /// across its end. The prints lying are always the last ones laid, in the order laid, with
    /// their own turns, and are drawn in that order; once no more come, all fade.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 7)]
    [InlineData(5, 40)]
    [InlineData(9, 2)]
    public void The_ring_keeps_the_last_prints_laid_in_order_as_it_grows(int before, int after)
    {
        using var scene = new SceneFixture();
        var field = FootprintField.Of(scene.Engine);
        var laid = 0;
        var drawn = new List<MeshInstance>();
        for (var frame = 0; frame < 3 * FramesToFade; frame++)
        {
            var now = frame < FramesToFade * 3 / 2 ? before : after;
            if (frame < 2 * FramesToFade)
                for (var k = 0; k < now; k++, laid++) field.Lay(FootprintTemplate.Print, new Vector3(laid, 0f, 0f), laid % 360);
            scene.Step();
            var first = laid - field.Count;
            for (var i = 0; i < field.Count; i++)
            {
                var (place, turn, _, _) = field[i];
                Assert.Equal(first + i, place.X);
                Assert.Equal(Rotations.Euler(0f, (first + i) % 360, 0f), turn);
            }
            drawn.Clear();
            field.CollectInstances(drawn);
            for (var i = 1; i < drawn.Count; i++) Assert.True(drawn[i - 1].World.Translation.X < drawn[i].World.Translation.X);
            if (frame < 2 * FramesToFade) Assert.Equal(laid - 1, drawn[^1].World.Translation.X, 3);
        }
        Assert.Equal(0, field.Count);
    }

    /// <summary>
    /// A foot's point under a root unit is worked out without the root's matrix: it must be the
    /// matrix's point to the bit (zero's sign included), for turns about every axis, any scale,
    /// places at and beyond a float's fine range, and the feet at and off the root. A point that
    /// comes out not finite one way must come out not finite the other (so neither lays a print).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 0.12f, 0f, 0f)]
    [InlineData(-0f, -0f, -0f, 180f, 0f, 0f, 1f, -0.12f, 0f, 0.05f)]
    [InlineData(2f, 0f, -3f, 90f, 0f, 0f, 1f, 0.12f, 0f, -0.04f)]
    [InlineData(1e6f, 3f, -7.25e5f, -35f, 0f, 0f, 1f, 0.12f, 0f, 0.05f)]
    [InlineData(0.1f, -0.2f, 0.3f, 33.3f, 12f, -71f, 1f, 0f, 0f, 0f)]
    [InlineData(-4f, 0f, 9f, 271f, -89f, 5f, 2.5f, -0.3f, 0.2f, 0.2f)]
    [InlineData(12f, 1f, 0f, 10f, 0f, 0f, -1f, 0.12f, -0f, 0.05f)]
    [InlineData(5f, 0f, 5f, 45f, 0f, 0f, 0f, 0.12f, 0f, 0.05f)]
    [InlineData(1e-30f, 0f, -1e-30f, 0.001f, 0f, 0f, 1e-20f, 1e20f, 0f, -3e-38f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 20f, 0f, 0f, 1f, 0.12f, 0f, 0.05f)]
    [InlineData(0f, 0f, 0f, 20f, 0f, 0f, float.PositiveInfinity, 0.12f, 0f, 0.05f)]
    [InlineData(0f, float.NaN, 0f, 20f, 0f, 0f, 1f, 0.12f, 0f, 0.05f)]
    public void A_foot_under_a_root_is_where_the_roots_matrix_puts_it(
        float x, float y, float z, float yaw, float pitch, float roll, float scale, float fx, float fy, float fz)
    {
        using var scene = new SceneFixture();
        var placement = (new Vector3(x, y, z), Rotations.Euler(pitch, yaw, roll), new Vector3(scale, scale * 0.5f + 0.5f, scale));
        AssertFootMatchesMatrix(scene.Object("unit").Transform, placement, new Vector3(fx, fy, fz));
    }

    [Fact]
    public void Feet_under_random_roots_are_where_their_matrices_put_them()
    {
        using var scene = new SceneFixture();
        var root = scene.Object("unit").Transform;
        var random = new Random(22);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (var i = 0; i < 20_000; i++)
        {
            var turn = i % 2 == 0
                ? Rotations.Euler(0f, Next(360f), 0f)
                : Quaternion.Normalize(new Quaternion(Next(1f), Next(1f), Next(1f), Next(1f)));
            var scale = i % 3 == 0 ? Vector3.One : new Vector3(Next(3f), Next(3f), Next(3f));
            var place = new Vector3(Next(500f), i % 5 == 0 ? 0f : Next(5f), Next(500f));
            AssertFootMatchesMatrix(root, (place, turn, scale), new Vector3(Next(0.5f), i % 4 == 0 ? 0f : Next(0.5f), Next(0.5f)));
        }
    }

    static void AssertFootMatchesMatrix(Transform root, (Vector3 Place, Quaternion Turn, Vector3 Scale) placement, Vector3 foot)
    {
        root.SetPositionAndRotation(placement.Place, placement.Turn);
        root.LocalScale = placement.Scale;
        var packed = AnimationEvent.PointUnder(root, foot);
        var matrix = root.TransformPoint(foot);
        if (!float.IsFinite(matrix.X) || !float.IsFinite(matrix.Y) || !float.IsFinite(matrix.Z))
        {
            Assert.False(float.IsFinite(packed.X) && float.IsFinite(packed.Y) && float.IsFinite(packed.Z), $"{placement} {foot}: {packed}");
            return;
        }
        Assert.True(BitsOf(packed) == BitsOf(matrix), $"{placement} {foot}: {packed} against the matrix's {matrix}");
    }

    static (int, int, int) BitsOf(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
