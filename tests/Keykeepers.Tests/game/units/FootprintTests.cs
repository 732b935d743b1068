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
}
