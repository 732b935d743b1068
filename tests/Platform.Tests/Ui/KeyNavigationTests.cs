using System.Numerics;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

/// <summary>A tap inside one frame, and the focus that keys and a gamepad move over the controls.</summary>
public class KeyNavigationTests
{
    sealed class Screen
    {
        public readonly UiFixture Ui = new();
        public readonly Dictionary<string, int> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();

        public Button Add(string name, Vector2 center, Vector2 size, Transform? parent = null)
        {
            var obj = Ui.Element(name, center, size, parent);
            obj.AddComponent<Image>();
            var button = obj.AddComponent<Button>();
            Clicks[name] = 0;
            button.OnClick += () => Clicks[name]++;
            Buttons[name] = button;
            return button;
        }

        public void Tap(Key key)
        {
            Ui.Engine.Input.SetKey(key, true);
            Ui.Engine.Input.SetKey(key, false);
            Ui.Frame();
        }

        public string? Focused => Ui.Events.Focused?.SceneObject.Name;
    }

    // Three buttons: a small one at the top right, the large main action in the middle, one below it.
    static Screen Menu()
    {
        var s = new Screen();
        s.Add("settings", new Vector2(1100, 2500), new Vector2(160, 160));
        s.Add("play", new Vector2(624, 900), new Vector2(700, 240));
        s.Add("shop", new Vector2(624, 500), new Vector2(400, 160));
        // Larger than all, but parked off the screen until it slides in.
        s.Add("promo", new Vector2(-4000, 900), new Vector2(900, 900));
        s.Ui.Frame();
        return s;
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        var s = Menu();
        s.Ui.Engine.Input.Click(new Vector2(624, 900));
        s.Ui.Frame();
        s.Ui.Frame();
        Assert.Equal(1, s.Clicks["play"]);
    }

    [Fact]
    public void A_marked_main_action_takes_the_first_focus_over_a_larger_control()
    {
        var s = Menu();
        s.Buttons["shop"].FocusFirst = true;
        s.Tap(Key.Tab);
        Assert.Equal("shop", s.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_first_key_shows_the_focus_on_the_main_action_and_the_next_presses_it(Key press)
    {
        var s = Menu();
        s.Tap(press);
        Assert.Equal("play", s.Focused);
        Assert.Equal(0, s.Clicks["play"]);
        s.Tap(press);
        Assert.Equal(1, s.Clicks["play"]);
    }

    // From the main action: the keys that move the focus and where it lands.
    [Theory]
    [InlineData(new[] { Key.Tab }, "shop")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "settings")]
    [InlineData(new[] { Key.PadUp }, "settings")]
    [InlineData(new[] { Key.PadDown }, "shop")]
    [InlineData(new[] { Key.PadDown, Key.PadDown }, "shop")]
    [InlineData(new[] { Key.PadLeft }, "play")]
    public void Tab_and_the_d_pad_move_the_focus(Key[] keys, string expected)
    {
        var s = Menu();
        s.Tap(Key.Tab);
        Assert.Equal("play", s.Focused);
        foreach (var key in keys) s.Tap(key);
        Assert.Equal(expected, s.Focused);
    }

    [Fact]
    public void Controls_under_a_panel_are_out_of_reach_and_the_pointer_hides_the_focus()
    {
        var s = Menu();
        // A full-screen panel over the menu, with one button of its own.
        var panel = s.Ui.Element("panel", new Vector2(624, 1344), new Vector2(1248, 2688));
        panel.AddComponent<Image>().RaycastTarget = true;
        s.Add("close", new Vector2(624, 1800), new Vector2(300, 120), panel.Transform);
        s.Ui.Frame();
        s.Tap(Key.Tab);
        Assert.Equal("close", s.Focused);
        s.Tap(Key.Tab);
        Assert.Equal("close", s.Focused);

        // The panel goes: the focus moves to what is now the screen's main action.
        panel.SetActive(false);
        s.Ui.Frame();
        Assert.Equal("play", s.Focused);

        s.Ui.Down(new Vector2(10, 10));
        s.Ui.Up(new Vector2(10, 10));
        Assert.Null(s.Focused);
    }

    [Fact]
    public void A_toggle_flips_when_its_focus_is_pressed()
    {
        var s = new Screen();
        var obj = s.Ui.Element("toggle", new Vector2(624, 900), new Vector2(300, 120));
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        s.Ui.Frame();
        s.Tap(Key.Enter);
        s.Tap(Key.Enter);
        Assert.True(toggle.IsOn);
    }
}
