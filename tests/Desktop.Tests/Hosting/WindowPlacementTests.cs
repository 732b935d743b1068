/*
 * Checks how the desktop window's place and size are chosen, stored and turned into a fullscreen
 * view. The sizing tests call Choose with made-up monitor sizes, so they open no window. The
 * storage test sends placements through Save and Load in a temporary folder, and PortraitView is
 * checked against exact rectangles.
 */
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own empty folder and
    /// Dispose removes it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("kk-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(3840, 2160)]
    [InlineData(1280, 1400)]
    [InlineData(300, 1080)]
    public void A_first_window_is_the_largest_portrait_of_the_games_aspect_that_fits_the_work_area_centred(int monitorWidth, int monitorHeight)
    {
        var p = WindowPlacement.Choose(null, null, null, monitorWidth, monitorHeight);
        var workHeight = monitorHeight - WindowPlacement.ReservedHeight;

        Assert.True(p.Height <= workHeight && p.Width <= monitorWidth, $"{p} does not fit {monitorWidth}x{workHeight}");
        // One side must touch its limit: the height on wide monitors, the width on the 300-pixel
        // one. The width may fall a pixel short through rounding.
        Assert.True(p.Height == workHeight || p.Width >= monitorWidth - 1, $"{p} could be larger");
        Assert.InRange(p.Width - p.Height * WindowPlacement.Aspect, -1f, 1f);
        Assert.InRange(p.X + p.Width / 2 - monitorWidth / 2, -1, 1);
        // The centre is that of the whole monitor, reserved height included; integer halving can
        // shift it by one.
        Assert.InRange(p.Y + p.Height / 2 - monitorHeight / 2, -1, 1);
    }

    /// <summary>
    /// A null expected value stands for the placement fitted to a 1920x1080 monitor. Overridden
    /// sizes are centred: 700 high gives 325 wide, at x (1920 - 325) / 2 = 797 and y (1080 - 700) /
    /// 2 = 190. At 1170 high, y would be -45 and is held at 0.
    /// </summary>
    public static TheoryData<string, int?, int?, WindowPlacement?, WindowPlacement?> Chosen => new()
    {
        { "saved and fitting", null, null, new(10, 20, 400, 862), new(10, 20, 400, 862) },
        { "saved on a larger monitor", null, null, new(100, 0, 1000, 2154), null },
        { "saved off screen", null, null, new(-500, 20, 400, 862), null },
        { "both overrides win over the saved one", 540, 1170, new(10, 20, 400, 862), new(690, 0, 540, 1170) },
        { "a height override keeps the aspect", null, 700, null, new(797, 190, 325, 700) },
        { "saved in fullscreen", null, null, new(10, 20, 400, 862) { Fullscreen = true }, new(10, 20, 400, 862) { Fullscreen = true } },
        { "saved in fullscreen on a larger monitor: fitted, still fullscreen", null, null, new(100, 0, 1000, 2154) { Fullscreen = true },
            WindowPlacement.Choose(null, null, null, 1920, 1080) with { Fullscreen = true } },
        { "the command line's size opens a window", 540, 1170, new(10, 20, 400, 862) { Fullscreen = true }, new(690, 0, 540, 1170) },
    };

    [Theory, MemberData(nameof(Chosen))]
    public void The_players_last_placement_is_reused_while_it_fits_and_the_command_line_overrides_it(
        string what, int? width, int? height, WindowPlacement? saved, WindowPlacement? expected)
    {
        var fitted = WindowPlacement.Choose(null, null, null, 1920, 1080);
        // Compares by value, Fullscreen included, and passes the row's description so a failure
        // names its case.
        Assert.True((expected ?? fitted) == WindowPlacement.Choose(width, height, saved, 1920, 1080), what);
    }

    [Fact]
    public void The_placement_is_kept_across_starts_and_a_broken_or_absurd_file_is_ignored()
    {
        // Must come before the first Save: a folder without the file loads as null.
        Assert.Null(WindowPlacement.Load(_dir));
        Assert.True(new WindowPlacement(30, 40, 420, 905).Save(_dir));
        Assert.Equal(new WindowPlacement(30, 40, 420, 905), WindowPlacement.Load(_dir));
        Assert.True(new WindowPlacement(30, 40, 420, 905) { Fullscreen = true }.Save(_dir));
        Assert.Equal(new WindowPlacement(30, 40, 420, 905) { Fullscreen = true }, WindowPlacement.Load(_dir));
        // A file from before fullscreen was kept reads as windowed.
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{\"x\":30,\"y\":40,\"width\":420,\"height\":905}");
        Assert.Equal(new WindowPlacement(30, 40, 420, 905), WindowPlacement.Load(_dir));

        // Torn JSON, a 3x4 window, text where a number belongs and 10,000 blanks must each load as
        // null, not throw.
        foreach (var broken in new[] { "{ torn", "{\"x\":1,\"y\":2,\"width\":3,\"height\":4}", "{\"x\":\"a\"}", new string(' ', 10_000) })
        {
            File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), broken);
            Assert.Null(WindowPlacement.Load(_dir));
        }
    }

    // The fullscreen view is the portrait game centred: full height on a landscape monitor, full
    // width on one narrower than the game's aspect.
    [Theory]
    [InlineData(1920, 1080, 709, 0, 501, 1080)]
    [InlineData(1280, 1400, 315, 0, 650, 1400)]
    [InlineData(400, 1400, 0, 269, 400, 862)]
    public void The_fullscreen_view_is_the_largest_centred_portrait(int width, int height, int x, int y, int w, int h) =>
        Assert.Equal((x, y, w, h), WindowPlacement.PortraitView(width, height));
}
