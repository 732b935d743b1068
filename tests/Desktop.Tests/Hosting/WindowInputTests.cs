using System.Text.Json;
using Keykeepers.Desktop.Hosting;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// The game in a window, played with real X events sent by xdotool: a click whose press and
/// release fall inside one frame, keys tapped as a tool or a fast typist taps them.
/// </summary>
public sealed class WindowInputTests(ITestOutputHelper output) : IDisposable
{
    const int Width = 540, Height = 1170;

    // The home menu's play button, in reference pixels from the bottom (see WindowTests).
    const float PlayButtonFromBottom = 560f;

    readonly string _dir = Directory.CreateTempSubdirectory("kk-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    GameProcess Start(XServer x, int frames) =>
        x.Game("--width", Text(Width), "--height", Text(Height), "--frames", Text(frames), "--report", "--data-dir", _dir);

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    JsonElement Report(GameProcess game)
    {
        Assert.True(game.Exit(), "the game did not end");
        foreach (var line in game.Stderr) output.WriteLine(line);
        Assert.Equal(0, game.Process.ExitCode);
        var report = JsonDocument.Parse(game.Stdout[^1]).RootElement.Clone();
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        return report;
    }

    /// <summary>Waits for the window and for its frames to run, then clicks the play button once, as xdotool clicks.</summary>
    static string ClickPlay(XServer x)
    {
        var window = x.WaitForWindow();
        Thread.Sleep(2000);
        var (left, top, _, _) = x.Geometry(window);
        var scale = MathF.Sqrt(Width / 1248f * (Height / 2688f));
        x.Tool("mousemove", Text(left + Width / 2), Text(top + Height - (int)(PlayButtonFromBottom * scale)));
        Thread.Sleep(200);
        // xdotool's click releases 12 ms after it presses: both between two frames, most of the time.
        x.Tool("click", "1");
        return window;
    }

    [XEventsFact]
    public void A_click_inside_one_frame_on_play_starts_the_level()
    {
        using var x = new XServer(output);
        using var game = Start(x, 600);
        ClickPlay(x);
        Assert.Equal("Playing", Report(game).GetProperty("state").GetString());
    }

    [XEventsFact]
    public void Escape_in_a_level_opens_the_pause_panel_and_game_time_stands_still()
    {
        using var x = new XServer(output);
        using var game = Start(x, 900);
        ClickPlay(x);
        Thread.Sleep(1000);
        x.Tool("key", "Escape");
        Thread.Sleep(4000);
        var report = Report(game);
        Assert.Equal("Playing", report.GetProperty("state").GetString());
        Assert.True(report.GetProperty("paused").GetBoolean(), "the pause panel is not open at the end");
        // Four seconds and more passed with the panel open: game time is behind real time by that.
        var behind = report.GetProperty("real_time").GetDouble() - report.GetProperty("game_time").GetDouble();
        Assert.True(behind > 3.0, $"game time is only {behind:0.00} s behind real time");
    }

    [XEventsFact]
    public void F11_toggles_borderless_fullscreen_and_back_and_the_choice_is_kept()
    {
        using var x = new XServer(output);
        using var game = x.Game("--frames", "600", "--report", "--data-dir", _dir);
        var window = x.WaitForWindow();
        Thread.Sleep(1500);
        var windowed = x.Geometry(window);
        x.Tool("key", "F11");
        Thread.Sleep(1000);
        Assert.Equal((0, 0, 1280, 1400), x.Geometry(window));
        x.Tool("key", "F11");
        Thread.Sleep(1000);
        var back = x.Geometry(window);
        Assert.Equal((windowed.Width, windowed.Height), (back.Width, back.Height));
        x.Tool("key", "alt+Return");
        var report = Report(game);
        Assert.True(report.GetProperty("fullscreen").GetBoolean(), "Alt+Enter did not go fullscreen");
        // The next start opens fullscreen, and leaves it for the window the player had.
        var kept = WindowPlacement.Load(_dir)!;
        Assert.True(kept.Fullscreen);
        Assert.Equal((windowed.Width, windowed.Height), (kept.Width, kept.Height));
    }
}
