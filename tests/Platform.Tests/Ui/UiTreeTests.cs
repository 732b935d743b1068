/*
 * Checks which canvases UiTree.CollectCanvases returns for an engine, and in what order. The one
 * test adds canvases around the fixture's own, then activates a parent and destroys a canvas,
 * reading the names afresh after each step.
 */
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class UiTreeTests
{
    static Canvas NewCanvas(UiFixture ui, string name, int order, Transform? parent = null)
    {
        var obj = ui.Engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    static string[] Collected(UiFixture ui)
    {
        var into = new List<Canvas>();
        UiTree.CollectCanvases(ui.Engine, into);
        return into.Select(c => c.Name).ToArray();
    }

    [Fact]
    public void Input_and_drawing_see_the_live_top_level_canvases_by_order_then_age_and_follow_activation_and_destruction()
    {
        var ui = new UiFixture();
        var late = NewCanvas(ui, "late", 0);
        NewCanvas(ui, "below", -1);
        NewCanvas(ui, "nested", 9, ui.Canvas.Transform);
        var holder = ui.Engine.CreateObject("holder");
        holder.SetActive(false);
        NewCanvas(ui, "hidden", 3, holder.Transform);

        // Lower SortingOrder comes first, and the fixture's Canvas, created earlier, precedes
        // late. Nested stays out despite its order of 9, and hidden because its parent is
        // inactive.
        Assert.Equal(["below", "Canvas", "late"], Collected(ui));

        holder.SetActive(true);
        Assert.Equal(["below", "Canvas", "late", "hidden"], Collected(ui));

        ui.Engine.Destroy(late.SceneObject);
        ui.Frame();
        Assert.Equal(["below", "Canvas", "hidden"], Collected(ui));
    }
}
