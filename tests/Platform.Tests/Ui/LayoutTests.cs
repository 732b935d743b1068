/*
 * Checks how canvas scale, anchors, pivots and parent scale combine into screen rectangles. Each
 * test builds a fixture for a given screen size, sets up elements in canvas units and compares the
 * resulting rectangle in pixels, given as left, bottom, width and height. The expected numbers are
 * worked out by hand, so a change in the layout rules shows up as a shifted or resized rectangle.
 */
using System.Numerics;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// A 1248 × 2688 screen gives scale 1. Match 0 takes the width ratio and match 1 the height
    /// ratio.
    /// </summary>
    [Theory]
    // screen size, match → scale factor
    [InlineData(1248, 2688, 0.5f, 1f)]
    [InlineData(624, 1344, 0.5f, 0.5f)]
    [InlineData(540, 1170, 0f, 540f / 1248f)]
    [InlineData(540, 1170, 1f, 1170f / 2688f)]
    [InlineData(1248, 1344, 0.5f, 0.70710677f)] // geometric blend of 1 and 0.5, not the average 0.75
    public void Canvas_scale_follows_the_screen(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Size adds to the span between the anchors. In the fourth row the anchors span 1000 × 2000,
    /// so -40 leaves 960 × 1960, inset by 20 on each side. In the last, the top edge sits at 2200 -
    /// 30 = 2170 and the height of 150 puts the bottom at 2020.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Anchors => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect in a 1000 × 2000 parent at (100, 200)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(500, 1150, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 60), new UiRect(110, 220, 50, 60) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(50, 60), new UiRect(1040, 2120, 50, 60) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new UiRect(120, 220, 960, 1960) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(0, 150), new UiRect(100, 2020, 1000, 150) },
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Anchors_place_the_element_in_its_parent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        var ui = new UiFixture();
        var parent = ui.Element("parent", new Vector2(600, 1200), new Vector2(1000, 2000));
        var child = ui.Engine.CreateObject("child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = size;
        Assert.Equal(expected, child.ScreenRect);
    }

    [Fact]
    public void Children_follow_the_canvas_scale_and_their_parents_scale()
    {
        var ui = new UiFixture(624, 1344);
        var panel = ui.Element("panel", new Vector2(624, 1344), new Vector2(400, 400));
        // Placed from the panel's lower left corner: at scale 0.5 its centre is 212 + 50 = 262,
        // and half its 50 pixel width gives a left edge of 237.
        var child = ui.Element("child", new Vector2(100, 100), new Vector2(100, 100), panel.Transform);
        Assert.Equal(new UiRect(212, 572, 200, 200), panel.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new UiRect(237, 597, 50, 50), child.GetComponent<RectTransform>()!.ScreenRect);

        // The panel grows around its pivot, so its corner moves to 112. The child's offset and
        // size double with it: 112 + 100 - 50 = 162.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(112, 472, 400, 400), panel.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new UiRect(162, 522, 100, 100), child.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Setting_the_screen_position_puts_the_pivot_there()
    {
        var ui = new UiFixture(624, 1344);
        var parent = ui.Element("parent", new Vector2(300, 300), new Vector2(200, 200));
        var knob = ui.Element("knob", new Vector2(50, 50), new Vector2(40, 40), parent.Transform).GetComponent<RectTransform>()!;
        // The point lies outside the parent, so it is not confined there. The 40 unit knob is 20
        // pixels wide, hence 10 to either side of the centre pivot.
        knob.ScreenPosition = new Vector2(400, 900);
        Assert.Equal(new Vector2(400, 900), knob.ScreenPosition);
        Assert.Equal(new UiRect(390, 890, 20, 20), knob.ScreenRect);
    }
}
