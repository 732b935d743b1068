/*
 * Checks how SceneCollector sorts renderers into rigs and how RigBatches places a rig merged into
 * one mesh. The crowd test ticks a real engine, collects the scene and compares, matrix by matrix,
 * the merged placement with the renderer's own draw matrix. The other test builds a small
 * hierarchy by hand and pins which animator owns which renderer, in which order, and that a second
 * collection starts afresh.
 */
using System.Numerics;
using Keykeepers.Content.Tools;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Tests;

public class RigCollectionTests
{
    static Engine NewEngine() => new(new EngineOptions { Log = new Log { WriteToConsole = false } });

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 45)]
    [InlineData(false, 200)]
    [InlineData(true, 45)]
    public void A_merged_unit_lands_where_its_pieces_would_be_drawn_one_by_one(bool enemies, int frames)
    {
        using var engine = NewEngine();
        CrowdScene.Build(engine, 20, enemies);
        // Ticking moves the animators on, so the comparison is made at several points of their
        // motion and not just in the starting pose.
        for (var i = 0; i < frames; i++) engine.Tick(1f / 60f);
        var scene = new SceneCollector();
        scene.Collect(engine);
        Assert.Equal(20, scene.Rigs.Count);
        var posed = 0;
        for (var k = 0; k < scene.Rigs.Count; k++)
        {
            var animator = scene.Rigs[k];
            if (animator.Pose != AnimatorPose.Identity) posed++;
            var placed = RigBatches.PlacementOf(animator);
            foreach (var index in scene.RigPieces(k))
            {
                var r = scene.Renderers[index];
                Assert.True(RigBatches.LocalTo(r.Transform, animator.Transform, out var local));
                var expected = r.DrawMatrix;
                // Matrices here apply left to right: the piece goes into its animator's space
                // first, then the unit's placement, pose included, carries it into the world.
                // Swapping the factors would turn the offset about the wrong origin.
                var actual = local * placed;
                for (var row = 0; row < 4; row++)
                for (var col = 0; col < 4; col++)
                    Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-3f,
                        $"{r.SceneObject.Name} of unit {k}: [{row},{col}] {actual[row, col]} instead of {expected[row, col]}");
            }
        }
        // With identity poses alone the matrices could agree even if the pose were ignored, so the
        // longer runs must hold at least one posed animator.
        if (!enemies && frames > 30) Assert.True(posed > 0, "the walking crowd should be caught mid-step");
    }

    [Fact]
    public void Each_renderer_belongs_to_the_nearest_enabled_animator_at_or_above_it()
    {
        using var engine = NewEngine();
        var unit = engine.CreateObject("Unit");
        var own = unit.AddComponent<MeshRenderer>(); // before the animator on its own object: still posed by it
        unit.AddComponent<Animator>();
        var body = engine.CreateObject("Body", unit.Transform);
        var piece = body.AddComponent<MeshRenderer>();
        var rider = engine.CreateObject("Rider", body.Transform);
        rider.AddComponent<Animator>();
        var riderPiece = engine.CreateObject("Hat", rider.Transform).AddComponent<MeshRenderer>();
        // The disabled animator cuts its own object and what hangs below it off from Unit's rig:
        // both renderers must be in the scene's list but in neither rig.
        var frozen = engine.CreateObject("Frozen", unit.Transform);
        frozen.AddComponent<Animator>().Enabled = false;
        var frozenPiece = frozen.AddComponent<MeshRenderer>();
        var belowFrozen = engine.CreateObject("Below", frozen.Transform).AddComponent<MeshRenderer>();
        // Made after the rider and its hat, yet it hangs on Body, so it must return to Unit's rig
        // and come last there.
        var later = engine.CreateObject("Tail", body.Transform).AddComponent<MeshRenderer>();
        var loose = engine.CreateObject("Crate").AddComponent<MeshRenderer>();

        var scene = new SceneCollector();
        scene.Collect(engine);
        MeshRenderer[] Pieces(int rig) => scene.RigPieces(rig).ToArray().Select(i => scene.Renderers[i]).ToArray();
        Assert.Equal(2, scene.Rigs.Count);
        Assert.Equal(new[] { own, piece, later }, Pieces(0));
        Assert.Equal(new[] { riderPiece }, Pieces(1));
        foreach (var alone in new[] { frozenPiece, belowFrozen, loose })
            Assert.Contains(alone, scene.Renderers);
        // Collected again, nothing is listed twice.
        scene.Collect(engine);
        Assert.Equal(new[] { own, piece, later }, Pieces(0));
        // Three pieces of the unit, one of the rider and three that stand alone make seven.
        Assert.Equal(7, scene.Renderers.Count);
    }
}
