/*
 * Drives the on-screen joystick with simulated pointer input and checks its events, the ring and
 * the knob. Stick builds a canvas with the joystick on it, records every onMove call and offers
 * Drag and Pointer, each pointer change taking one frame. The expected numbers rest on a knob
 * travel of 200 pixels at a screen height of 2688.
 */
using System.Numerics;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Game.Players;

public class UiJoystickTests
{
    sealed class Stick : IDisposable
    {
        public SceneFixture Scene { get; } = new();
        public UiJoystick Joystick { get; }
        public List<(UiJoystick.e_Action Action, Vector2 Vector)> Events { get; } = new();

        public Stick(bool isStatic, int screenHeight = 2688)
        {
            var engine = Scene.Engine;
            // The screen height is set before the canvas is built, so layout and knob travel start
            // out from the height under test.
            engine.Screen.Height = screenHeight;
            UiJoystick joystick = null!;
            Scene.Build(() =>
            {
                Scene.Object("EventSystem").AddComponent<EventSystem>();
                var canvas = Scene.Object("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var area = Scene.Object("Joystick", canvas);
                area.AddComponent<RectTransform>().Stretch();
                var ring = Scene.Object("iBg", area);
                ring.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
                var knob = Scene.Object("iPoint", ring);
                knob.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 160);
                joystick = area.AddComponent<UiJoystick>();
                joystick.isStatic = isStatic;
                joystick.iBg = ring.AddComponent<Image>();
                joystick.iPoint = knob.AddComponent<Image>();
            });
            Joystick = joystick;
            // The recorder is attached before the first step, so no event can be missed.
            Joystick.onMove += (a, v) => Events.Add((a, v));
            Scene.Step();
        }

        /// <summary>Touches down, nudges the finger so the pan begins, then drags it to <paramref name="to"/>.</summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Pointer(from, true);
            // The pan begins at this one-pixel nudge, not at the touch, so offsets are measured
            // from here.
            Pointer(from + Vector2.UnitX, true);
            Pointer(to, true);
        }

        public void Pointer(Vector2 at, bool held)
        {
            Scene.Engine.Input.SetPointer(at, held);
            Scene.Step();
        }

        public Vector2 Ring => Joystick.iBg.RectTransform!.ScreenPosition;
        public Vector2 Knob => Joystick.iPoint.RectTransform!.ScreenPosition;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Tests begin their drags one pixel to the left of this point, so the nudge lands exactly on
    /// it and it becomes the origin of the gesture.
    /// </summary>
    static readonly Vector2 Down = new(301, 1000);

    [Theory]
    [InlineData("hidden")]
    [InlineData("cancelled")]
    public void A_gesture_ends_when_the_joystick_is_hidden_or_the_gesture_cancelled_with_the_finger_still_down(string how)
    {
        using var stick = new Stick(isStatic: false);
        stick.Drag(Down - Vector2.UnitX, Down + new Vector2(300, 0));

        if (how == "hidden") stick.Joystick.SceneObject.SetActive(false);
        else stick.Joystick.pan.OnPointerCancel();
        // The finger goes on moving and then lifts after the gesture is over. Neither may add an
        // event, so ENDED stays last and occurs once.
        stick.Pointer(Down + new Vector2(320, 0), true);
        stick.Pointer(Down + new Vector2(320, 0), false);

        Assert.Equal(UiJoystick.e_Action.ENDED, stick.Events[^1].Action);
        Assert.Single(stick.Events, e => e.Action == UiJoystick.e_Action.ENDED);
        Assert.False(stick.Joystick.iBg.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With a travel of 200, the moving ring follows the finger to 600 - 200 = 400 and the vector
    /// is capped at 1. The static ring stays at 0 and reports 600 / 200 = 3, uncapped, though its
    /// knob still stops 200 from the centre.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 400f, 200f)]
    [InlineData(true, 3f, 0f, 200f)]
    public void A_600_pixel_drag_trails_the_ring_or_leaves_it_and_the_knob_stops_at_the_edge(bool isStatic, float vectorX, float ringFromDown, float knobFromRing)
    {
        using var stick = new Stick(isStatic);

        stick.Drag(Down - Vector2.UnitX, Down + new Vector2(600, 0));

        var last = stick.Events[^1];
        Assert.Equal(UiJoystick.e_Action.EXECUTING, last.Action);
        Assert.Equal(vectorX, last.Vector.X, 3);
        Assert.Equal(0f, last.Vector.Y, 3);
        Assert.Equal(Down.X + ringFromDown, stick.Ring.X, 1);
        Assert.Equal(stick.Ring.X + knobFromRing, stick.Knob.X, 1);
        Assert.True(stick.Joystick.iBg.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lifting_the_finger_ends_with_the_last_offset_and_hides_the_ring()
    {
        using var stick = new Stick(isStatic: true);
        stick.Drag(Down - Vector2.UnitX, Down + new Vector2(100, 0));

        stick.Pointer(Down + new Vector2(100, 0), false);

        Assert.Equal(UiJoystick.e_Action.BEGAN, stick.Events[0].Action);
        var last = stick.Events[^1];
        Assert.Equal(UiJoystick.e_Action.ENDED, last.Action);
        // The ENDED event carries the offset from before the lift, 100 / 200 = 0.5, not zero.
        Assert.Equal(0.5f, last.Vector.X, 3);
        Assert.False(stick.Joystick.iBg.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The travel scales with the height: half of 2688 gives half of 200.
    /// </summary>
    [Theory]
    [InlineData(2688, 200f)]
    [InlineData(1344, 100f)]
    public void The_knob_travel_follows_the_screen_height(int height, float expected)
    {
        using var stick = new Stick(isStatic: false, screenHeight: height);
        Assert.Equal(expected, stick.Joystick.GetMaxDistance(), 3);
    }

    [Fact]
    public void Touches_while_the_joystick_is_hidden_are_ignored()
    {
        using var stick = new Stick(isStatic: false);
        stick.Joystick.SceneObject.SetActive(false);

        stick.Drag(Down - Vector2.UnitX, Down + new Vector2(300, 0));

        // Not even a BEGAN may arrive, although the pointer went through a complete drag.
        Assert.Empty(stick.Events);
    }
}
