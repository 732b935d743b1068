/*
 * Takes a toggle with a SwitchKnob through one pointer tap and one change from code. The mark and
 * colour must follow the state at once, while KnobPosition runs from 1 for on to 0 for off over
 * several frames.
 */
using System.Numerics;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class SwitchKnobTests
{
    [Fact]
    public void A_toggles_switch_shows_its_state_by_mark_and_colour_at_once_and_its_knob_slides_across()
    {
        var ui = new UiFixture();
        var obj = ui.Element("toggle", new Vector2(600, 600), new Vector2(240, 140));
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        var knob = SwitchKnob.Build(ui.Engine, obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 104));
        toggle.Knob = knob;
        // Set before the first frame, so the knob must start at 1 without sliding there.
        toggle.SetIsOnWithoutNotify(true);
        ui.Frame();
        Assert.Equal(1f, knob.KnobPosition);

        ui.Down(new Vector2(600, 600));
        ui.Up(new Vector2(600, 600));
        Assert.False(toggle.IsOn);
        var mark = knob.GetComponentInChildren<Text>()!;
        Assert.Equal(SwitchKnob.OffMark, mark.Value);
        Assert.Equal(SwitchKnob.OffColor, knob.GetComponent<Image>()!.Color);
        // Part of the way after a frame, all the way well within a quarter second.
        Assert.InRange(knob.KnobPosition, 0.01f, 0.99f);
        // Fifteen frames of 1/60 second make the quarter second.
        for (var i = 0; i < 15; i++) ui.Frame();
        Assert.Equal(0f, knob.KnobPosition);
        Assert.True(knob.Transform.GetChild(0).GetComponent<RectTransform>()!.AnchoredPosition.X < 0, "the knob rests on the left when off");

        // No frame runs after this, so the setter itself must update mark and colour.
        toggle.IsOn = true;
        Assert.Equal(SwitchKnob.OnMark, mark.Value);
        Assert.Equal(SwitchKnob.OnColor, knob.GetComponent<Image>()!.Color);
    }
}
