/*
 * Starts the main scene at three screen sizes and compares the rectangle of each visible price
 * label with that of every control UiNavigation collects from the canvases. Any overlap fails and
 * names the control.
 */
using Keykeepers.Content.Templates;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Content.Templates;
using global::Keykeepers.Keykeepers.Tests.Game.Flow;

/// <summary>The padlocks' price labels over the real main scene: never on a menu's button.</summary>
public sealed class WorldLabelTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1248, 2688)]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    public void No_price_label_shows_over_a_button_of_the_home_menu(int width, int height)
    {
        // The size is set before the scene starts, so the menu and the labels are laid out for it.
        _scene.Engine.Screen.Width = width;
        _scene.Engine.Screen.Height = height;
        LevelScene.Start(_scene);
        _scene.Step(30);
        var canvases = new List<Canvas>();
        UiTree.CollectCanvases(_scene.Engine, canvases);
        var controls = new List<Platform.Scene.Behaviour>();
        UiNavigation.Collect(canvases, controls);
        // With no controls collected, the overlap check would pass without comparing anything.
        Assert.NotEmpty(controls);
        var shown = 0;
        foreach (var world in _scene.Engine.FindObjectsOfType<WorldLabel>())
        {
            var label = world.label!;
            if (!label.SceneObject.ActiveInHierarchy) continue;
            shown++;
            var r = label.ScreenRect;
            foreach (var control in controls)
            {
                var o = UiNavigation.RectOf(control);
                // Strict comparisons, so touching edges do not overlap: a label spanning 0 to 100
                // beside a button starting at 100 passes.
                var overlaps = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlaps, $"a price label at {r} lies on {control.SceneObject.Name} at {o}");
            }
        }
        // Hidden labels are skipped above, so at least one visible label is needed for the result
        // to mean anything.
        Assert.True(shown > 0, "no price label shows at all");
    }
}
