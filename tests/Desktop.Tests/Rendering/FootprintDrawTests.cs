/*
 * Runs a crowd of 20 for two simulated seconds, then compares the footprints held by the field
 * with those a scene collector gathers from the same engine. Both are read after the last tick, so
 * they describe the same moment. Collected prints are told apart only by mesh and colour, so
 * changing either in the game means changing the filters here.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Content.Tools;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Tests;

/// <summary>A walking crowd's footprints reach the 3D pass from the field's packed state: every lying print, in its colour, with no renderer of its own.</summary>
public class FootprintDrawTests
{
    [Fact]
    public void A_walking_crowd_hands_the_collector_every_lying_print_and_no_print_renderers()
    {
        using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        CrowdScene.Build(engine, 20, enemies: false);
        for (var i = 0; i < 120; i++) engine.Tick(1f / 60f);
        var field = FootprintField.Of(engine);
        Assert.InRange(field.Count, 20, 20 * 12);

        var scene = new SceneCollector();
        scene.Collect(engine);
        var prints = scene.Instances.Where(c => c.Color == Palette.GrassDark && c.Mesh == Primitive.Cylinder).ToList();
        // Up to 20 fewer prints than stored pass, one per walker, but more than stored fails.
        Assert.InRange(prints.Count, field.Count - 20, field.Count);
        for (var i = 0; i < prints.Count; i++)
            Assert.Contains(Enumerable.Range(0, field.Count), k => Vector3.Distance(field.DrawMatrixOf(k).Translation, prints[i].World.Translation) < 1e-4f);
        Assert.DoesNotContain(scene.Renderers, r => r.Color == Palette.GrassDark && r.SceneObject.Transform.Parent == null);
    }
}
