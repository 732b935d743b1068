using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

namespace Keykeepers.Keykeepers.Tests.Content.Tools;

/// <summary>
/// The bot plays the first three levels from a fresh install, headless, exactly as the desktop's
/// --headless --autoplay --levels 3 run does. It is the game's end-to-end test: any fault that
/// keeps a level from being won (a padlock that never opens, a key that never comes, a building
/// that never works) stops it short of three wins.
/// </summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    const int FrameCap = DesktopOptions.DefaultLevelsFrames;

    readonly string _dir = Directory.CreateTempSubdirectory("keykeepers-autoplay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    Dictionary<string, object?> Run(string name, int levels = 3, int seed = 1)
    {
        var options = new DesktopOptions
        {
            Headless = true, Autoplay = true, Levels = levels, Seed = seed, Report = true,
            DataDirectory = Path.Combine(_dir, name),
        };
        return HeadlessRunner.Run(options, engine => MainScene.Build(engine, new MainSceneOptions { Autoplay = true, Levels = levels }));
    }

    [Fact]
    public void The_bot_wins_three_levels_from_a_fresh_install_without_an_exception_and_the_same_way_twice()
    {
        var first = Run("a");
        var second = Run("b");

        Assert.Equal(3, first["levels_won"]);
        Assert.Equal(0, first["exceptions"]);
        Assert.True((int)first["frames"]! < FrameCap, $"the bot took all {FrameCap} frames");
        Assert.Equal(first["state_hash"], second["state_hash"]);
        Assert.Equal(first["frames"], second["frames"]);
    }

    // Seeds 3 and 4 once drove into a building's back wall for good on the fourth map.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_bot_wins_seven_levels_past_the_last_map_on_any_seed_and_plays_on_after_a_relaunch(int seed)
    {
        var fresh = Run("fresh", levels: 7, seed: seed);
        Assert.Equal(7, fresh["levels_won"]);
        Assert.Equal(0, fresh["exceptions"]);

        var relaunched = Run("fresh", levels: 2, seed: seed + 100);
        Assert.Equal(2, relaunched["levels_won"]);
        Assert.Equal(10, relaunched["level"]);
        Assert.Equal(0, relaunched["exceptions"]);
    }

    [Fact]
    public void With_the_shipped_ad_units_interstitials_show_between_levels_and_at_bursts_and_the_bot_closes_them()
    {
        AdProbe probe = null!;
        var options = new DesktopOptions
        {
            Headless = true, Autoplay = true, Levels = 3, Seed = 1, Report = true, DataDirectory = Path.Combine(_dir, "ads"),
        };
        var report = HeadlessRunner.Run(options, engine =>
        {
            MainScene.Build(engine, new MainSceneOptions { Autoplay = true, Levels = 3 });
            probe = engine.CreateObject("Probe").AddComponent<AdProbe>();
        });

        Assert.Equal(3, report["levels_won"]);
        Assert.Equal(0, report["exceptions"]);
        Assert.Equal(probe.ShownIn.Count, report["interstitials"]);
        Assert.Contains(States.Playing, probe.ShownIn);
        Assert.Contains(probe.ShownIn, s => s is States.Home or States.Win);
        Assert.Equal(probe.ShownIn.Count, probe.ClosedByButton);
        Assert.True(probe.FramesUnderAds > 60 * probe.ShownIn.Count);
        Assert.Equal(0, probe.FramesTimeMovedUnderAds);
        Assert.True((int)report["banner"]! > 0);
        // The bot watches the offer's ad on its first two wins and quits on the third's menu.
        Assert.Equal((2, 2, 2), ((int)report["rewarded"]!, probe.RewardedShown, probe.RewardedClosedByButton));
    }

    [Fact]
    public void A_run_pays_the_wins_and_the_watched_offers_into_the_store_and_slows_every_winning_blow()
    {
        var dir = Path.Combine(_dir, "economy");
        var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = 3, Seed = 1, Report = true, DataDirectory = dir };
        var report = HeadlessRunner.Run(options, engine => MainScene.Build(engine, new MainSceneOptions { Autoplay = true, Levels = 3 }));

        var earned = RewardedOffer.GoldFor(1) + RewardedOffer.GoldFor(2) + RewardedOffer.GoldFor(3);
        var offers = (RewardedOffer.GoldFor(1) + RewardedOffer.GoldFor(2)) * (RewardedOffer.MULTIPLIER - 1);
        var currency = Assert.IsType<Dictionary<string, object?>>(report["currency"]);
        Assert.Equal((earned + offers, 2 * RewardedOffer.GEMS), ((int)currency["Gold"]!, (int)currency["Gem"]!));
        Assert.Equal(report["levels_won"], report["slow_motions"]);
        Assert.True((int)report["pickups"]! >= 1);
        Assert.True((int)report["breakables"]! >= 1);
        Assert.Equal(0, report["exceptions"]);

        // What the next launch will read: the balances as stored, under the store's own keys.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        var entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal(currency["Gold"], entries.GetProperty("CURRENCY_GOLD1").GetProperty("i").GetInt32());
        Assert.Equal(currency["Gem"], entries.GetProperty("CURRENCY_GEM1").GetProperty("i").GetInt32());
    }
}
