using System.Numerics;
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop.Tests;

public class RaylibInputTests
{
    // Frames in order: the clicks the X server reported, whether the window library saw the button
    // go down or up, whether it is held, whether the pointer is over the window; and whether the
    // last frame hears a click the library missed.
    public static TheoryData<string, (int Clicks, bool Edge, bool Held, bool Over)[], bool> Frames => new()
    {
        { "a click inside one frame", [(1, false, false, true)], true },
        { "the server's report a frame after the library's quiet frame", [(0, false, false, true), (1, false, false, true)], true },
        { "a held press the library saw go up this frame", [(1, true, false, true)], false },
        { "the library saw it come up the frame before", [(0, true, false, true), (1, false, false, true)], false },
        { "the button is held again", [(1, false, true, true)], false },
        { "the pointer is off the window", [(1, false, false, false)], false },
        { "nothing happened", [(0, false, false, true)], false },
    };

    [Theory, MemberData(nameof(Frames))]
    public void A_click_is_fed_only_when_the_window_library_missed_it(string what, (int Clicks, bool Edge, bool Held, bool Over)[] frames, bool heard)
    {
        var missed = new MissedClicks();
        var last = false;
        foreach (var f in frames) last = missed.Take(f.Clicks, f.Edge, f.Held, f.Over);
        Assert.True(heard == last, what);
    }

    [Theory]
    [InlineData(0.1f, -0.1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.625f, 0f, 0.5f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_stick_reads_up_as_up_and_is_centred_inside_its_dead_zone(float x, float y, float expectedX, float expectedY)
    {
        var v = RaylibInput.Stick(x, y);
        Assert.Equal(expectedX, v.X, 3);
        Assert.Equal(expectedY, v.Y, 3);
    }
}
