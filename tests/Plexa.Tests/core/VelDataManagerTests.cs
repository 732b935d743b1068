using Plexa.Core;

namespace Plexa.Tests.Core;

public class VelDataManagerTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var scene = new SdkScene(persist: false).Launch();
        var data = scene.Data;
        Assert.True(data.GetVibration() && data.GetSoundEffect() && data.GetSoundMusic());
        Assert.True(data.GetGdprAds() && data.GetGdprAnalytics());
        Assert.Equal("EN", data.GetLanguage());
        // The localisation manager stores the system language at the first launch.
        Assert.True(data.HasLanguage());
        Assert.Equal("", data.GetAdvertisingId());
        Assert.Equal(0, data.GetInterstitialsNb() + data.GetRewardedsNb() + data.GetLevelPlayed() + data.GetLevelWon());
        Assert.Empty(data.GetBrasslakeRevenue());
        Assert.Equal(1, scene.Engine.Prefs.GetInt("VIBRATION1", 1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_switch_is_on_only_when_it_holds_one(int stored, bool on)
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Engine.Prefs.SetInt("VIBRATION1", stored);
        Assert.Equal(on, scene.Data.GetVibration());
    }

    [Fact]
    public void Toggling_twice_returns_the_switch_to_where_it_was()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Data.ToggleSoundMusic();
        Assert.False(scene.Data.GetSoundMusic());
        scene.Data.ToggleSoundMusic();
        Assert.True(scene.Data.GetSoundMusic());
    }

    // Increments made on a fresh install, and the attribution events they raise, in order.
    public static TheoryData<string, int, string[]> MilestoneCases => new()
    {
        { "interstitial", 9, [] },
        { "interstitial", 10, ["10_interstitials_watched"] },
        { "interstitial", 21, ["10_interstitials_watched", "15_interstitials_watched", "20_interstitials_watched"] },
        { "rewarded", 2, ["2_rewardeds_watched"] },
        { "rewarded", 8, ["2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched"] },
        { "lost", 1, ["1_level_played"] },
        { "won", 3, ["1_level_played", "3_level_reached"] },
        { "won", 5, ["1_level_played", "3_level_reached", "5_level_played", "5_level_reached"] },
    };

    [Theory]
    [MemberData(nameof(MilestoneCases))]
    public void Counters_raise_their_milestone_events_once(string counter, int times, string[] events)
    {
        using var scene = new SdkScene(persist: false).Launch();
        for (var i = 0; i < times; i++)
        {
            switch (counter)
            {
                case "interstitial": scene.Data.IncrementInterstitialsNb(); break;
                case "rewarded": scene.Data.IncrementRewardedsNb(); break;
                default: scene.Data.IncrementLevelPlayed(counter == "won"); break;
            }
        }
        Assert.Equal(events, scene.Root.mmpEvents.Pending);
    }

    [Fact]
    public void A_lost_level_counts_as_played_and_not_won()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Data.IncrementLevelPlayed(false);
        Assert.Equal(1, scene.Data.GetLevelPlayed());
        Assert.Equal(0, scene.Data.GetLevelWon());
    }

    [Fact]
    public void The_first_launch_time_is_written_once_per_install()
    {
        using var scene = new SdkScene();
        scene.Launch();
        var first = scene.Engine.Prefs.GetInt("TIMESTAMP1");
        Assert.Equal((int)new DateTimeOffset(scene.Today).ToUnixTimeSeconds(), first);
        scene.Today = scene.Today.AddDays(3);
        scene.Launch();
        Assert.Equal(first, scene.Engine.Prefs.GetInt("TIMESTAMP1"));
        Assert.Equal(3 * 86400, scene.Data.GetDiffTimestamp());
    }

    [Fact]
    public void The_revenue_table_round_trips_and_a_broken_entry_reads_as_empty()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Data.SetBrasslakeRevenue(new Dictionary<string, double> { ["banner"] = 0.0004 });
        Assert.Equal(0.0004, scene.Data.GetBrasslakeRevenue()["banner"]);
        scene.Engine.Prefs.SetString("BRASSLAKE_REVENUE1", "{not json");
        Assert.Empty(scene.Data.GetBrasslakeRevenue());
    }
}
