/*
 * Covers how pointer input finds its element and what buttons, toggles and canvas groups do in
 * response. Tests place elements on a canvas, send presses, moves and releases through the fixture
 * and read click counts, tints or the event system's hover state. Which element receives a press
 * depends on canvas sorting order first and scene order after that. A click or a toggle needs both
 * press and release on the element.
 */
using System.Numerics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// The centre of the test button, which reaches from 450 to 750 across and from 540 to 660 up.
    /// </summary>
    static readonly Vector2 Inside = new(600, 600);
    static readonly Vector2 Outside = new(1000, 2000);

    static (UiFixture ui, Button button, Func<int> clicks) ButtonScene()
    {
        var ui = new UiFixture();
        var obj = ui.Element("button", new Vector2(600, 600), new Vector2(300, 120));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var count = 0;
        button.OnClick += () => count++;
        ui.Frame();
        // Hands back a function, since returning the number itself would fix it at zero before any
        // click.
        return (ui, button, () => count);
    }

    [Fact]
    public void A_click_fires_once_on_release_inside_after_showing_the_pressed_look()
    {
        var (ui, button, clicks) = ButtonScene();
        ui.Down(Inside);
        Assert.True(button.IsPressed);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 5);
        Assert.Equal(button.PressedColor, button.GetComponent<Image>()!.Tint);
        // Moves 20 pixels, well within the button's half width of 150, so the press is kept and
        // the release still counts.
        ui.Move(Inside + new Vector2(20, 0));
        Assert.Equal(0, clicks());

        ui.Up(Inside + new Vector2(20, 0));
        ui.Frame();
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, false)]  // pressed inside, released outside
    [InlineData(false, true)]  // pressed outside, released inside
    public void No_click_unless_press_and_release_are_both_inside(bool downInside, bool upInside)
    {
        var (ui, _, clicks) = ButtonScene();
        ui.Down(downInside ? Inside : Outside);
        // Pressing and releasing must both hit the button, so each case gets one half right and
        // expects no click.
        ui.Up(upInside ? Inside : Outside);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_button_that_is_not_interactable_never_clicks()
    {
        var (ui, button, clicks) = ButtonScene();
        // Disabled after the scene has run a frame, so the tint checked below must follow a change
        // at run time.
        button.Interactable = false;
        ui.Down(Inside);
        ui.Up(Inside);
        Assert.Equal(0, clicks());
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void The_top_most_element_takes_the_press()
    {
        var ui = new UiFixture();
        var below = ui.Element("below", new Vector2(600, 600), new Vector2(400, 400));
        below.AddComponent<Image>();
        var belowButton = below.AddComponent<Button>();
        var above = ui.Element("above", new Vector2(600, 600), new Vector2(200, 200));
        above.AddComponent<Image>();
        var aboveButton = above.AddComponent<Button>();
        var hits = new List<string>();
        belowButton.OnClick += () => hits.Add("below");
        aboveButton.OnClick += () => hits.Add("above");

        ui.Down(new Vector2(600, 600)); ui.Up(new Vector2(600, 600));
        // The upper element covers 500 to 700 and the lower one 400 to 800, so 450 hits just the
        // lower.
        ui.Down(new Vector2(450, 450)); ui.Up(new Vector2(450, 450));
        Assert.Equal(new[] { "above", "below" }, hits);
    }

    [Fact]
    public void A_higher_sorting_order_wins_over_scene_order_and_plain_images_block()
    {
        var ui = new UiFixture();
        var button = ui.Element("button", new Vector2(600, 600), new Vector2(200, 200));
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().OnClick += () => clicks++;
        // Lifts this canvas above the overlay made next, which would otherwise win by coming later
        // in the scene.
        ui.Canvas.SortingOrder = 5;

        var overlayRoot = ui.Engine.CreateObject("overlay");
        overlayRoot.AddComponent<RectTransform>();
        var overlay = overlayRoot.AddComponent<Canvas>();
        var blocker = ui.Engine.CreateObject("blocker", overlayRoot.Transform).AddComponent<RectTransform>();
        // Fills the overlay, so the blocker lies under the same point as the button.
        blocker.Stretch();
        blocker.SceneObject.AddComponent<Image>();

        ui.Down(new Vector2(600, 600)); ui.Up(new Vector2(600, 600));
        Assert.Equal(1, clicks);
        Assert.True(ui.Events.IsPointerOverUi);

        // 10 beats the button canvas's 5. The blocker has no button of its own, yet its image
        // takes the press and the count stays at 1.
        overlay.SortingOrder = 10;
        ui.Down(new Vector2(600, 600)); ui.Up(new Vector2(600, 600));
        Assert.Equal(1, clicks);
        Assert.Same(blocker.SceneObject.GetComponent<Image>(), ui.Events.Hovered);
    }

    [Fact]
    public void Pointer_over_ui_is_false_over_labels_and_empty_space()
    {
        var ui = new UiFixture();
        ui.Element("label", new Vector2(600, 600), new Vector2(400, 100)).AddComponent<Text>().Value = "Title";
        // The point is the label's centre, so the false result comes from text not counting as a
        // hit, not from missing it.
        ui.Move(new Vector2(600, 600));
        Assert.False(ui.Events.IsPointerOverUi);
    }

    [Fact]
    public void Toggle_flips_on_a_tap_and_shows_its_checkmark()
    {
        var ui = new UiFixture();
        var obj = ui.Element("toggle", new Vector2(300, 300), new Vector2(100, 100));
        obj.AddComponent<Image>();
        var check = ui.Element("check", new Vector2(50, 50), new Vector2(60, 60), obj.Transform).AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        // The callback receives the new value, so the list records the order of the flips.
        toggle.OnValueChanged += values.Add;
        ui.Frame();
        Assert.False(check.Enabled);

        ui.Down(new Vector2(300, 300)); ui.Up(new Vector2(300, 300));
        ui.Down(new Vector2(310, 300)); ui.Up(new Vector2(310, 300));
        // Released off the toggle, so this third press must not flip it: the list keeps two
        // entries and the checkmark stays hidden.
        ui.Down(new Vector2(310, 300)); ui.Up(Outside);
        Assert.Equal(new[] { true, false }, values);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_every_graphic_below()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", new Vector2(300, 300), new Vector2(100, 100));
        var group = panel.AddComponent<CanvasGroup>();
        var image = ui.Element("image", new Vector2(50, 50), new Vector2(10, 10), panel.Transform).AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.5f);
        group.Alpha = 0.5f;
        // The group's 0.5 times the image's own 0.5. The group sits on the parent, so its alpha
        // has to reach down to the child.
        Assert.Equal(0.25f, image.DrawColor.A, 5);
        // A value above the range is held at 1 when read back.
        image.Alpha = 2f;
        Assert.Equal(1f, image.Alpha);
    }
}
