using Keykeepers.Desktop.Hosting;
using System.Text.Json;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>Runs the real executable in a window under a virtual X server and looks at what it drew.</summary>
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The home menu's play button (the palette's gold, drawn unlit) and its place in reference pixels.
    const uint PlayButtonGold = 0xFFCC4D;
    const float PlayButtonFromBottom = 560f;
    const float PlayButtonHalfWidth = 360f;

    [WindowFact]
    public void Sixty_frames_in_a_window_draw_the_ground_under_the_character_and_the_play_button_where_they_belong()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, stdout) = RunDesktop("--frames", "60", "--screenshot", shot, "--report", "--data-dir", _dir, "--width", "540", "--height", "1170");
        Assert.Equal(0, code);

        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(60, report.GetProperty("frames").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());

        var picture = PngReader.Read(shot);
        Assert.Equal((540, 1170), (picture.Width, picture.Height));
        AssertPlayButton(picture, "");
        var centre = picture.Width / 2;

        // The character stands at the origin, in the middle of the view; the lit ground lies just below it.
        var ground = At(picture, centre, (int)(picture.Height * 0.73f));
        Assert.True(IsGreen(ground), $"ground below the character reads #{ground:x6}");
        var standing = 0;
        for (var y = (int)(picture.Height * 0.52f); y < (int)(picture.Height * 0.64f); y++)
            if (!IsGreen(At(picture, centre, y))) standing++;
        Assert.True(standing > 20, $"only {standing} pixels of the centre column above the ground are not ground: no character drawn");
    }

    // Each leg of the start-up bench is a one-frame run that says when its frame is on screen and
    // the size it drew it at; the game's first frame is stepped while its window opens and must
    // still be drawn and presented, at the size both legs open at.
    [WindowTheory]
    [InlineData(StartupBench.GameLeg)]
    [InlineData(StartupBench.BareLeg)]
    public void A_startup_bench_leg_presents_its_first_frame_once_at_the_size_asked_for(string leg)
    {
        var (code, stdout) = RunDesktop("--bench", leg, "--width", "540", "--height", "1170", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.TrimEntries), line => line.StartsWith(StartupBench.PresentedLine, StringComparison.Ordinal));
        Assert.Contains(StartupBench.PresentedLine + " 540x1170", stdout.Split('\n', StringSplitOptions.TrimEntries));
    }

    // How the size of the window is known: from the command line or the saved placement before it
    // opens, or only from the monitor once it exists (also when the saved one no longer fits).
    public static TheoryData<string, string[], string?> Openings => new()
    {
        { "the command line's size", ["--width", "540", "--height", "1170"], null },
        { "the saved placement", [], "{\"x\":100,\"y\":40,\"width\":450,\"height\":969}" },
        { "nothing saved: the monitor's largest portrait", [], null },
        { "a saved placement off this monitor", [], "{\"x\":2000,\"y\":40,\"width\":450,\"height\":969}" },
    };

    // The first frame on screen is the whole scene at the window's size, not a frame of the size
    // the window opened at in one corner of it.
    [WindowTheory, MemberData(nameof(Openings))]
    public void The_first_presented_frame_fills_the_window(string what, string[] size, string? saved)
    {
        Directory.CreateDirectory(_dir);
        if (saved != null) File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), saved);
        var shot = Path.Combine(_dir, "first.png");
        var (code, _) = RunDesktop([.. size, "--frames", "1", "--screenshot", shot, "--screenshot-every", "1", "--data-dir", _dir]);
        Assert.Equal(0, code);

        // FILE-1.png is drawn with the first frame, before it is presented.
        var picture = PngReader.Read(Path.Combine(_dir, "first-1.png"));
        var expected = WindowPlacement.Choose(size.Length > 0 ? 540 : null, size.Length > 0 ? 1170 : null, WindowPlacement.Load(_dir), 1280, 1400);
        Assert.True((expected.Width, expected.Height) == (picture.Width, picture.Height), $"{what}: a {picture.Width}x{picture.Height} frame in a {expected.Width}x{expected.Height} window");
        AssertPlayButton(picture, what + ": ");
        // The far corners from the one a small frame would fill hold the ground.
        foreach (var (x, y) in new[] { (2, 2), (picture.Width - 3, 2), (picture.Width - 3, picture.Height / 2) })
            Assert.True(IsGreen(At(picture, x, y)), $"{what}: ({x}, {y}) reads #{At(picture, x, y):x6}, not the ground");
    }

    // The ad card's "Ad" badge (top left) and the banner strip (along the bottom), in reference pixels.
    const uint AdBadgeYellow = 0xFFD133;
    const uint BannerWhite = 0xF7F7FC;

    [WindowFact]
    public void An_interstitial_covers_the_screen_with_its_badge_and_the_banner_runs_along_the_bottom()
    {
        var card = Path.Combine(_dir, "card.png");
        var (code, _) = RunDesktop("--frames", "240", "--screenshot", card, "--ads-demo", "interstitial", "--data-dir", Path.Combine(_dir, "a"));
        Assert.Equal(0, code);
        var picture = PngReader.Read(card);
        var scale = MathF.Sqrt(picture.Width / 1248f * (picture.Height / 2688f));
        // Left of the badge's label, inside the badge.
        AssertNear(AdBadgeYellow, At(picture, (int)(60 * scale), (int)(110 * scale)), 12, "the ad badge");
        var dark = Channels(At(picture, picture.Width / 2, (int)(picture.Height * 0.12f)));
        Assert.True(dark.R < 60 && dark.G < 60 && dark.B < 80, "the backdrop does not darken the screen under the card");
        // Nothing of the home screen shows through: along the row of the home menu's hint, below
        // the card, every pixel is the backdrop's one colour.
        var row = picture.Height - 1 - (int)(330 * scale);
        var backdrop = At(picture, 4, row);
        for (var x = 4; x < picture.Width - 4; x++) AssertNear(backdrop, At(picture, x, row), 2, $"the backdrop at ({x}, {row})");

        var home = Path.Combine(_dir, "home.png");
        (code, _) = RunDesktop("--frames", "240", "--screenshot", home, "--data-dir", Path.Combine(_dir, "b"));
        Assert.Equal(0, code);
        picture = PngReader.Read(home);
        // Near the bottom edge at the far right: the strip, clear of its badge and its line of text.
        AssertNear(BannerWhite, At(picture, picture.Width - 8, picture.Height - 8), 12, "the banner strip");
    }

    /// <summary>Both sides of the play button hold its gold; <paramref name="prefix"/> starts each failure's message.</summary>
    static void AssertPlayButton(PngReader.Picture picture, string prefix)
    {
        // The canvas scales the 1248 x 2688 reference layout by the geometric mean of both ratios.
        var scale = MathF.Sqrt(picture.Width / 1248f * (picture.Height / 2688f));
        var buttonRow = picture.Height - 1 - (int)(PlayButtonFromBottom * scale);
        foreach (var side in new[] { -1, 1 })
        {
            // Three quarters of the way to the edge: on the button, clear of its label.
            var x = picture.Width / 2 + side * (int)(0.75f * PlayButtonHalfWidth * scale);
            AssertNear(PlayButtonGold, At(picture, x, buttonRow), 12, $"{prefix}the play button at ({x}, {buttonRow})");
        }
    }

    static uint At(PngReader.Picture picture, int x, int y) => picture.Pixels[y * picture.Width + x];

    static (int R, int G, int B) Channels(uint rgb) => ((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);

    static bool IsGreen(uint rgb)
    {
        var (r, g, b) = Channels(rgb);
        return g - r > 40 && g - b > 40;
    }

    static void AssertNear(uint expected, uint actual, int tolerance, string what)
    {
        var (er, eg, eb) = Channels(expected);
        var (ar, ag, ab) = Channels(actual);
        var off = Math.Max(Math.Abs(er - ar), Math.Max(Math.Abs(eg - ag), Math.Abs(eb - ab)));
        Assert.True(off <= tolerance, $"{what} reads #{actual:x6}, expected #{expected:x6}");
    }

    [WindowFact]
    public void The_settings_panel_opens_over_the_home_menu_in_Japanese_without_a_fault()
    {
        var shot = Path.Combine(_dir, "settings-ja.png");
        var (code, stdout) = RunDesktopIn(new() { ["LANGUAGE"] = "ja_JP" }, "--frames", "30", "--settings", "--screenshot", shot, "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, report.GetProperty("errors_logged").GetInt32());
        Assert.True(new HashSet<uint>(PngReader.Read(shot).Pixels).Count > 200);
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "keykeepers.log"));
        Assert.Contains("[Desktop] font ", log);
        Assert.True(log.Contains("audio device", StringComparison.Ordinal), "the host says whether it plays sound");
    }

    [WindowFact]
    public void The_window_plays_its_sounds_through_the_audio_device_here_a_null_sound_card()
    {
        // ALSA's null plugin is a sound card that takes every sample and plays none: the real device path, without speakers.
        var alsa = Path.Combine(_dir, "asound.conf");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, stdout) = RunDesktopIn(new() { ["ALSA_CONFIG_PATH"] = alsa }, "--frames", "150", "--autoplay", "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        var sounds = report.GetProperty("sounds_played");
        Assert.True(sounds.GetProperty("total").GetInt32() >= 2, sounds.ToString());
        Assert.Equal("MusicLoop", sounds.GetProperty("first")[0].GetString());
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "keykeepers.log"));
        // Where the audio library itself is missing the run is silent, and says so once.
        var opened = log.Contains("[Desktop] audio device open", StringComparison.Ordinal);
        output.WriteLine(opened ? "played through the null sound card" : "no audio library: silent run");
        Assert.True(opened || log.Contains("[Desktop] no audio device; the game runs silently", StringComparison.Ordinal));
    }

    [WindowFact]
    public void On_a_machine_whose_fonts_hold_no_Japanese_the_language_is_left_out_with_one_line_and_English_shows()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu";
        if (!Directory.Exists(dejavu)) return;
        Directory.CreateDirectory(_dir);
        var config = Path.Combine(_dir, "fonts.conf");
        File.WriteAllText(config, $"<?xml version=\"1.0\"?><fontconfig><dir>{dejavu}</dir><cachedir>{Path.Combine(_dir, "fc-cache")}</cachedir></fontconfig>");
        var (code, _) = RunDesktopIn(new() { ["FONTCONFIG_FILE"] = config, ["LANGUAGE"] = "ja" }, "--frames", "20", "--settings", "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(Path.Combine(_dir, "logs", "keykeepers.log"));
        Assert.Single(lines, l => l.Contains("[I18n] JA is left out", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[I18n] RU is left out", StringComparison.Ordinal));
    }

    [WindowFact]
    public void On_a_768_pixel_screen_the_window_fits_and_a_size_the_player_left_is_reopened()
    {
        var shot = Path.Combine(_dir, "shot.png");
        Assert.Equal(0, RunDesktopOn("1366x768", "--frames", "5", "--screenshot", shot, "--data-dir", _dir).code);
        var fitted = PngReader.Read(shot);
        Assert.True(fitted.Height <= 768 - WindowPlacement.ReservedHeight, $"{fitted.Height} pixels tall on a 768-pixel screen");
        Assert.InRange(fitted.Width - fitted.Height * WindowPlacement.Aspect, -2f, 2f);
        Assert.Equal((fitted.Width, fitted.Height), (WindowPlacement.Load(_dir)!.Width, WindowPlacement.Load(_dir)!.Height));

        Assert.True(new WindowPlacement(40, 30, 250, 540).Save(_dir));
        Assert.Equal(0, RunDesktopOn("1366x768", "--frames", "5", "--screenshot", shot, "--data-dir", _dir).code);
        var reopened = PngReader.Read(shot);
        Assert.Equal((250, 540), (reopened.Width, reopened.Height));
    }

    (int code, string stdout) RunDesktop(params string[] args) => WindowProcess.Run(output, null, args);

    (int code, string stdout) RunDesktopIn(Dictionary<string, string> environment, params string[] args) => WindowProcess.Run(output, environment, args);

    (int code, string stdout) RunDesktopOn(string screen, params string[] args) => WindowProcess.Run(output, null, args, screen);
}
