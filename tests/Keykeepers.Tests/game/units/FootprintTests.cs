using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

/// <summary>Footprints are laid again once faded: a reused print must come back as a fresh one.</summary>
public class FootprintTests
{
    [Fact]
    public void A_reused_print_lies_at_the_new_step_full_size_turned_like_the_unit_and_lasts_its_whole_life()
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var foot = scene.Object("foot", unit).Transform;
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprintTemplate = FootprintTemplate.Prefab;
        steps.SpawnFootprint(foot);
        var first = Prints(scene).Single();
        var fullSize = first.print!.LocalScale;

        scene.Step((int)((Footprint.LIFETIME + Footprint.FADE_DURATION) * 60) + 2);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, steps.SpareFootprints);

        unit.Transform.SetPositionAndRotation(new Vector3(4, 0, -2), Rotations.Euler(0, 75, 0));
        steps.SpawnFootprint(foot);

        var again = Prints(scene).Single();
        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(0f, again.Age);
        Assert.Equal(fullSize, again.print!.LocalScale);
        Assert.Equal(new Vector3(4, again.lift, -2), again.Transform.Position);
        Assert.Equal(75f, again.Transform.EulerAngles.Y, 3);
        scene.Step((int)(Footprint.LIFETIME * 60) - 2);
        Assert.Equal(fullSize, again.print.LocalScale);
    }

    [Fact]
    public void Walking_keeps_reusing_the_same_few_prints_and_a_gone_unit_leaves_none_behind()
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprintTemplate = FootprintTemplate.Prefab;
        for (var i = 0; i < 600; i++)
        {
            if (i % 12 == 0) steps.SpawnFootprint(unit.Transform);
            scene.Step();
        }
        var made = Prints(scene).Count;
        Assert.InRange(made, 1, 12);

        scene.Engine.Destroy(unit);
        scene.Step(2 * 60);
        Assert.Empty(Prints(scene));
    }

    [Fact]
    public void Prints_come_back_oldest_first_and_one_destroyed_while_it_lies_is_passed_over()
    {
        using var scene = new SceneFixture();
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprintTemplate = FootprintTemplate.Prefab;
        var laid = new List<Footprint>();
        for (var i = 0; i < 3; i++)
        {
            steps.SpawnFootprint(unit.Transform);
            laid.Add(Prints(scene).Single(p => !laid.Contains(p)));
            scene.Step(10);
        }
        scene.Engine.Destroy(laid[1].SceneObject);
        Assert.Equal(30f / 60f, laid[0].Age, 3);

        // The first is due back 20 frames before the third.
        scene.Step((int)((Footprint.LIFETIME + Footprint.FADE_DURATION) * 60) - 30 + 2);
        Assert.False(laid[0].SceneObject.ActiveSelf);
        Assert.True(laid[2].SceneObject.ActiveSelf);
        Assert.Equal(1, steps.SpareFootprints);
        scene.Step(20);
        Assert.False(laid[2].SceneObject.ActiveSelf);
        Assert.Equal(2, steps.SpareFootprints);

        // The spares go out newest first, each full size again.
        steps.SpawnFootprint(unit.Transform);
        Assert.True(laid[2].SceneObject.ActiveSelf);
        Assert.False(laid[0].SceneObject.ActiveSelf);
        Assert.Equal(0f, laid[2].Age);
    }

    [Fact]
    public void After_many_prints_are_destroyed_the_rest_still_age_and_a_print_put_away_by_hand_waits()
    {
        using var scene = new SceneFixture();
        var gone = scene.Object("gone");
        var doomed = gone.AddComponent<AnimationEvent>();
        doomed.footprintTemplate = FootprintTemplate.Prefab;
        for (var i = 0; i < 150; i++) doomed.SpawnFootprint(gone.Transform);
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprintTemplate = FootprintTemplate.Prefab;
        steps.SpawnFootprint(unit.Transform);
        steps.SpawnFootprint(unit.Transform);
        var mine = Prints(scene).Where(p => p.owner == steps).ToList();
        foreach (var p in Prints(scene).Where(p => p.owner == doomed)) scene.Engine.Destroy(p.SceneObject);
        scene.Step(30);
        mine[1].SceneObject.SetActive(false);
        scene.Step(30);

        Assert.Equal(60f / 60f, mine[0].Age, 3);
        Assert.Equal(30f / 60f, mine[1].Age, 3);
        scene.Step(60);
        Assert.Equal(1, steps.SpareFootprints);
        Assert.False(mine[0].SceneObject.ActiveSelf);
        mine[1].SceneObject.SetActive(true);
        scene.Step(90);
        Assert.Equal(2, steps.SpareFootprints);
    }

    /// <summary>
    /// A fading print is drawn shrinking from the field's packed ages while its transform keeps
    /// its size, also after the field closed the holes of destroyed prints (its slot moved), and
    /// is drawn full size again once laid anew.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fading_print_is_drawn_shrinking_by_its_own_age_while_its_transform_keeps_its_size(bool holesClosed)
    {
        using var scene = new SceneFixture();
        var gone = scene.Object("gone");
        var doomed = gone.AddComponent<AnimationEvent>();
        doomed.footprintTemplate = FootprintTemplate.Prefab;
        if (holesClosed)
            for (var i = 0; i < 150; i++) doomed.SpawnFootprint(gone.Transform);
        var unit = scene.Object("unit");
        var steps = unit.AddComponent<AnimationEvent>();
        steps.footprintTemplate = FootprintTemplate.Prefab;
        steps.SpawnFootprint(unit.Transform);
        var print = Prints(scene).Single(p => p.owner == steps);
        var shape = print.print!.GetComponent<MeshRenderer>()!;
        var size = print.print.LocalScale;
        foreach (var p in Prints(scene).Where(p => p.owner == doomed)) scene.Engine.Destroy(p.SceneObject);
        var half = (int)((Footprint.LIFETIME + Footprint.FADE_DURATION / 2) * 60);
        scene.Step(half);

        var expected = 1f - Easing.Evaluate(scene.Engine.Tweens.DefaultEase, (print.Age - Footprint.LIFETIME) / Footprint.FADE_DURATION);
        Assert.InRange(expected, 0.1f, 0.9f);
        Assert.Equal(expected, shape.DrawScale, 4);
        Assert.Equal(size, print.print.LocalScale);
        var drawn = shape.DrawMatrix;
        Assert.Equal(size.X * expected, new Vector3(drawn.M11, drawn.M12, drawn.M13).Length(), 4);

        scene.Step((int)(Footprint.FADE_DURATION * 60));
        Assert.False(print.SceneObject.ActiveSelf);
        steps.SpawnFootprint(unit.Transform);
        Assert.Equal(1f, shape.DrawScale);
        Assert.Equal(size.X, new Vector3(shape.DrawMatrix.M11, shape.DrawMatrix.M12, shape.DrawMatrix.M13).Length(), 4);
    }

    static List<Footprint> Prints(SceneFixture scene) => scene.Engine.FindObjectsOfType<Footprint>(includeInactive: true);
}
