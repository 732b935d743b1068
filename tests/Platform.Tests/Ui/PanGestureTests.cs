/*
 * Feeds pointer input to a pan gesture and compares the state changes it reports. PadScene builds
 * the screen and records state, focus point and delta for each change, so the tests assert on the
 * order of events as well as their content. Input goes through the fixture as a press, some moves
 * and a release, with coordinates in screen pixels measured from the bottom left.
 */
using System.Numerics;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

public class PanGestureTests
{
    static (UiFixture ui, PanGesture pan, List<(GestureState, Vector2, Vector2)> log) PadScene(float threshold = 0)
    {
        // The pad covers the lower half of a 624 × 1344 screen (canvas scale 0.5).
        var ui = new UiFixture(624, 1344);
        var pad = ui.Element("pad", new Vector2(624, 672), new Vector2(1248, 1344));
        var pan = pad.AddComponent<PanGesture>();
        pan.MovementThreshold = threshold;
        var log = new List<(GestureState, Vector2, Vector2)>();
        pan.StateChanged += g => log.Add((g.State, g.FocusPoint, g.Delta));
        // Runs one frame so the pad is set up before the first press arrives.
        ui.Frame();
        return (ui, pan, log);
    }

    [Fact]
    public void A_drag_reports_began_executing_and_ended_with_bottom_left_focus_points()
    {
        var (ui, pan, log) = PadScene();
        ui.Down(new Vector2(100, 200));
        Assert.Empty(log);
        ui.Move(new Vector2(110, 200));
        // Repeats the last position: a move without distance must add nothing to the log.
        ui.Move(new Vector2(110, 200));
        ui.Move(new Vector2(150, 260));
        ui.Up(new Vector2(150, 260));

        Assert.Equal(new[]
        {
            (GestureState.Began, new Vector2(110, 200), new Vector2(10, 0)),
            (GestureState.Executing, new Vector2(150, 260), new Vector2(40, 60)),
            (GestureState.Ended, new Vector2(150, 260), Vector2.Zero),
        }, log);
        Assert.False(pan.IsActive);
    }

    [Fact]
    public void A_drag_that_starts_outside_the_rect_is_not_recognised_even_when_it_moves_in()
    {
        var (ui, _, log) = PadScene();
        // At Y 1000 the press is above the pad, whose top edge is at 672. The move to 300 is
        // inside, but where the press began decides.
        ui.Down(new Vector2(100, 1000));
        ui.Move(new Vector2(100, 300));
        ui.Up(new Vector2(100, 300));
        Assert.Empty(log);
    }

    [Fact]
    public void The_gesture_waits_for_the_threshold_and_a_tap_reports_nothing()
    {
        var (ui, _, log) = PadScene(threshold: 20);
        ui.Down(new Vector2(100, 200));
        // 15 pixels stays under the threshold of 20; the 25 pixels of the second drag pass it.
        ui.Move(new Vector2(115, 200));
        ui.Up(new Vector2(115, 200));
        Assert.Empty(log);

        ui.Down(new Vector2(100, 200));
        ui.Move(new Vector2(125, 200));
        Assert.Equal(GestureState.Began, Assert.Single(log).Item1);
    }

    [Fact]
    public void Deactivating_the_pad_mid_drag_cancels_the_gesture()
    {
        var (ui, pan, log) = PadScene();
        ui.Down(new Vector2(100, 200));
        ui.Move(new Vector2(140, 200));
        // Cancels at once or on the next input; either way the move and release that follow must
        // report nothing more, not even an end.
        pan.SceneObject.SetActive(false);
        ui.Move(new Vector2(180, 200));
        ui.Up(new Vector2(180, 200));
        Assert.Equal(new[] { GestureState.Began, GestureState.Cancelled }, log.Select(e => e.Item1));
    }
}
