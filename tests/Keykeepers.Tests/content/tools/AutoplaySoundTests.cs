/*
 * Runs the bot through one level headless and checks the order of sounds in the run's report. The
 * run writes its save data to a temporary directory, which Dispose removes after the test.
 */
using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;

namespace Keykeepers.Keykeepers.Tests.Content.Tools;

/// <summary>A won level heard through the audio model's record, as a headless --autoplay --report run prints it.</summary>
public sealed class AutoplaySoundTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("keykeepers-autoplay-sound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_won_level_plays_the_music_then_the_attack_the_key_the_pop_and_the_fanfare_in_that_order()
    {
        var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = 1, Seed = 1, Report = true, DataDirectory = _dir };
        var report = HeadlessRunner.Run(options, engine => MainScene.Build(engine, new MainSceneOptions { Autoplay = true, Levels = 1 }));

        var sounds = Assert.IsType<Dictionary<string, object?>>(report["sounds_played"]);
        var first = Assert.IsType<List<object?>>(sounds["first"]).Cast<string>().ToList();
        string[] order = ["MusicLoop", "PowerAttack", "KeyCaptured", "Pop", "Win"];
        // IndexOf finds where a clip is first heard and gives -1 for one that was not, so missing
        // clips are ruled out before the positions are compared with their sorted copy.
        var positions = order.Select(name => first.IndexOf(name)).ToList();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(0, first.IndexOf("MusicLoop"));
        Assert.Contains("Button", first);
        // The fanfare is counted over the whole run, so a repeat fails here.
        Assert.Equal(1, ((IDictionary<string, object?>)sounds["clips"]!)["Win"]);
        Assert.Equal(0, report["exceptions"]);
    }
}
