using System.Globalization;
using Keykeepers.Backend;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// What a player sees of the SDK in the real window: the promoted game's clip playing in the box
/// of the win menu, and the no-connection panel of an offline home menu.
/// </summary>
public sealed class SdkScreensWindowTests(ITestOutputHelper output) : IDisposable
{
    const int Every = 10;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-sdk-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public async Task The_win_menus_box_plays_the_promoted_games_clip()
    {
        await using var backend = await BackendHost.StartAsync(Path.Combine(_dir, "backend"));
        var shot = Path.Combine(_dir, "shots", "win.png");
        var (code, _) = WindowProcess.Run(output, new Dictionary<string, string> { ["KEYKEEPERS_RATE_BOX_SHOW"] = "0" },
            ["--autoplay", "--levels", "1", "--backend", backend.SdkBaseUrl, "--data-dir", Path.Combine(_dir, "game"),
            "--screenshot", shot, "--screenshot-every", $"{Every}"]);
        Assert.Equal(0, code);

        // The bot quits a second of game time after the win. On a loaded machine that is as few as ten
        // frames (a frame moves game time by 0.1 s at most), so the earlier shot is the earliest of the
        // last ones that already shows the win menu's banner as the last shot does.
        var numbered = Directory.GetFiles(Path.GetDirectoryName(shot)!, "win-*.png")
            .OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f)["win-".Length..], CultureInfo.InvariantCulture)).ToArray();
        var late = PngReader.Read(shot);
        // The box's picture sits 305 reference units below the middle of the screen, the banner 350 above it.
        var picture = Around(late, 0f, 305f, 150f, 150f);
        var banner = Around(late, 0f, -350f, 500f, 100f);
        PngReader.Picture? early = null;
        for (var i = numbered.Length - 1; i >= 0; i--)
        {
            var candidate = PngReader.Read(numbered[i]);
            if (Differing(candidate, late, banner) != 0) break;
            early = candidate;
        }
        Assert.True(early != null, "no shot before the last one shows the win menu");
        var changed = Differing(early!, late, picture);
        var area = (picture.X1 - picture.X0) * (picture.Y1 - picture.Y0);
        output.WriteLine($"{changed} of {area} pixels of the box's picture changed");
        Assert.True(changed > area / 50, $"only {changed} of {area} pixels changed: the clip is not playing");
        Assert.True(Colours(late, picture) > 4, "the box shows a still, not a clip");
    }

    [WindowFact]
    public void Offline_the_home_menu_is_covered_by_the_no_connection_panel()
    {
        var shot = Path.Combine(_dir, "offline.png");
        var (code, _) = WindowProcess.Run(output, null, ["--offline", "--frames", "45", "--data-dir", Path.Combine(_dir, "game"), "--screenshot", shot]);
        Assert.Equal(0, code);
        var screen = PngReader.Read(shot);
        // The panel's white card, below its message, where the home menu has only the dimmed level.
        var card = Around(screen, 0f, 285f, 400f, 35f);
        var white = 0;
        for (var y = card.Y0; y < card.Y1; y++)
        for (var x = card.X0; x < card.X1; x++)
            if (screen.Pixels[y * screen.Width + x] == 0xFFFFFF) white++;
        var area = (card.X1 - card.X0) * (card.Y1 - card.Y0);
        Assert.True(white > area * 0.9, $"only {white} of {area} pixels are white where the card should be");
    }

    /// <summary>
    /// A rectangle given in the canvas's reference units around a point below (positive) or above the
    /// screen's middle, in pixels of <paramref name="p"/>: the canvas scales by the geometric mean of
    /// the width and height ratios to 1248 × 2688.
    /// </summary>
    static (int X0, int Y0, int X1, int Y1) Around(PngReader.Picture p, float x, float y, float halfWidth, float halfHeight)
    {
        var scale = MathF.Sqrt(p.Width / 1248f * (p.Height / 2688f));
        var cx = p.Width / 2f + x * scale;
        var cy = p.Height / 2f + y * scale;
        return ((int)(cx - halfWidth * scale), (int)(cy - halfHeight * scale), (int)(cx + halfWidth * scale), (int)(cy + halfHeight * scale));
    }

    static int Differing(PngReader.Picture a, PngReader.Picture b, (int X0, int Y0, int X1, int Y1) r)
    {
        var n = 0;
        for (var y = r.Y0; y < r.Y1; y++)
        for (var x = r.X0; x < r.X1; x++)
            if (a.Pixels[y * a.Width + x] != b.Pixels[y * b.Width + x]) n++;
        return n;
    }

    static int Colours(PngReader.Picture p, (int X0, int Y0, int X1, int Y1) r)
    {
        var set = new HashSet<uint>();
        for (var y = r.Y0; y < r.Y1; y++)
        for (var x = r.X0; x < r.X1; x++) set.Add(p.Pixels[y * p.Width + x]);
        return set.Count;
    }
}
