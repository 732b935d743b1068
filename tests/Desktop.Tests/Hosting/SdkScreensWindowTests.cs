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
    // The box's picture and the win banner on the default 540 × 1170 window.
    static readonly (int X0, int Y0, int X1, int Y1) Picture = (200, 645, 340, 790);
    static readonly (int X0, int Y0, int X1, int Y1) Banner = (40, 380, 500, 490);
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
            "--autoplay", "--levels", "1", "--backend", backend.SdkBaseUrl, "--data-dir", Path.Combine(_dir, "game"),
            "--screenshot", shot, "--screenshot-every", $"{Every}");
        Assert.Equal(0, code);

        // The bot quits a second after the win: the last shots are all of the win menu.
        var numbered = Directory.GetFiles(Path.GetDirectoryName(shot)!, "win-*.png")
            .OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f)["win-".Length..])).ToArray();
        var late = PngReader.Read(shot);
        var early = PngReader.Read(numbered[^3]);
        Assert.Equal(0, Differing(early, late, Banner));
        var changed = Differing(early, late, Picture);
        var area = (Picture.X1 - Picture.X0) * (Picture.Y1 - Picture.Y0);
        output.WriteLine($"{changed} of {area} pixels of the box's picture changed");
        Assert.True(changed > area / 50, $"only {changed} of {area} pixels changed: the clip is not playing");
        Assert.True(Colours(late, Picture) > 4, "the box shows a still, not a clip");
    }

    [WindowFact]
    public void Offline_the_home_menu_is_covered_by_the_no_connection_panel()
    {
        var shot = Path.Combine(_dir, "offline.png");
        var (code, _) = WindowProcess.Run(output, null, "--offline", "--frames", "45", "--data-dir", Path.Combine(_dir, "game"), "--screenshot", shot);
        Assert.Equal(0, code);
        var picture = PngReader.Read(shot);
        // The panel's white card, below its message, where the home menu has only the dimmed level.
        var white = 0;
        for (var y = 690; y < 720; y++)
        for (var x = 100; x < 440; x++)
            if (picture.Pixels[y * picture.Width + x] == 0xFFFFFF) white++;
        Assert.True(white > 340 * 30 * 0.9, $"only {white} white pixels where the card should be");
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
