/*
 * Checks the command line from raw arguments to parsed options, error text, usage text and exit
 * code. Most tests hand arguments straight to DesktopOptions.TryParse and look at the options or
 * the error it gives back, with the accepted and refused cases held in tables. The rest read the
 * usage text, call Program.Main inside the test process, and change XDG_DATA_HOME to see where the
 * data directory lands.
 */
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void No_arguments_open_a_window_with_the_defaults()
    {
        Assert.True(DesktopOptions.TryParse([], out var o, out _));
        // Compared with a separately built instance, so this relies on DesktopOptions having value
        // equality.
        Assert.Equal(new DesktopOptions(), o);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal(1, o.Seed);
        Assert.EndsWith(Path.Combine("", "keykeepers"), o.DataDirectory);
    }

    /// <summary>
    /// Values may follow a space or an equals sign, and -7 is read as a seed although it starts
    /// with a dash. A relative data directory comes out as a full path, resolved against the
    /// current directory.
    /// </summary>
    public static TheoryData<string[], Func<DesktopOptions, bool>> Good => new()
    {
        { ["--headless", "--frames", "60"], o => o.Headless && o.Frames == 60 },
        { ["--frames=5", "--seed", "-7"], o => o.Frames == 5 && o.Seed == -7 },
        { ["--dev", "--report"], o => o.Development && o.Report },
        { ["--data-dir", "rel/dir"], o => o.DataDirectory == Path.GetFullPath("rel/dir") },
        { ["--screenshot", "/tmp/a.png", "--width", "300", "--height=650"], o => o.ScreenshotPath == "/tmp/a.png" && o.Width == 300 && o.Height == 650 },
        { ["--help"], o => o.Help },
        { ["--settings"], o => o.Settings },
        { ["--offline", "--screenshot", "/tmp/a.png", "--screenshot-every", "30"], o => o.Offline && o.ScreenshotEvery == 30 },
    };

    [Theory, MemberData(nameof(Good))]
    public void Good_arguments_are_read(string[] args, Func<DesktopOptions, bool> check)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.True(check(o));
    }

    /// <summary>
    /// The expected text comes first and the remaining strings become the arguments. An option in
    /// the place of a value counts as a missing value: "--frames --headless" gives "needs a
    /// number", while "--frames ten" quotes the bad value. The last two rows parse well singly but
    /// lack the option they depend on.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'level3'", "level3")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames: 'ten'", "--frames", "ten")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--seed: '1.5'", "--seed", "1.5")]
    [InlineData("--width: '10'", "--width", "10")]
    [InlineData("--data-dir needs a path", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a path", "--screenshot")]
    [InlineData("--screenshot-every: '0'", "--screenshot-every", "0")]
    [InlineData("--frames needs a number", "--frames", "--headless")]
    [InlineData("--levels needs a number", "--levels", "--autoplay")]
    [InlineData("--seed needs a number", "--seed", "--report")]
    [InlineData("--width needs a number", "--width", "--height", "700")]
    [InlineData("--backend needs an http", "--backend", "--dev")]
    [InlineData("--config-out needs a path", "--config-out", "--import-config")]
    [InlineData("--ads-demo needs one of: interstitial", "--ads-demo", "popup")]
    [InlineData("--ads-demo needs one of: interstitial", "--ads-demo")]
    [InlineData("--levels counts the bot's wins: it needs --autoplay", "--headless", "--levels", "3")]
    [InlineData("--screenshot-every names its files after --screenshot FILE: it needs --screenshot", "--screenshot-every", "30")]
    public void Bad_arguments_say_which_and_why(string expected, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void The_help_lists_the_keys_and_the_language_variables_in_the_order_they_count()
    {
        var usage = DesktopOptions.Usage;
        foreach (var key in new[] { "Escape", "F11", "Alt+Enter", "Tab", "Enter, Space", "gamepad", "left stick", "d-pad" })
            Assert.Contains(key, usage);
        // The space after LANG keeps the search from stopping at LANGUAGE, whose fifth letter is a
        // U.
        var order = new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG " }.Select(v => usage.IndexOf(v, StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for a missing name, and a missing LANGUAGE would then still sort first
        // and pass the order check below.
        Assert.All(order, at => Assert.True(at >= 0));
        Assert.Equal(order.Order(), order);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2()
    {
        // Main runs in the test process here, so it has to return the code; ending the process
        // would take the test run with it.
        Assert.Equal(2, Program.Main(["--nope"]));
    }

    [Fact]
    public void The_data_directory_follows_xdg_data_home()
    {
        // The variable belongs to the whole process, so the old value is put back even when an
        // assertion fails; null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/keykeepers", DesktopOptions.DefaultDataDirectory());
            // A relative value is passed over in favour of the .local/share default.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            Assert.EndsWith("/.local/share/keykeepers", DesktopOptions.DefaultDataDirectory());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
