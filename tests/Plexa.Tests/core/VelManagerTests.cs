using System.Globalization;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Plexa.Core;

namespace Plexa.Tests.Core;

public class VelManagerTests
{
    [Fact]
    public void First_launch_counts_one_stores_the_first_day_and_queues_nothing()
    {
        using var scene = new SdkScene().Launch();
        Assert.Equal(1, scene.Root.GetPlayerLaunchCount());
        Assert.True(scene.Root.IsFirstTimeAppLaunched());
        Assert.Equal("2025-03-14", scene.Engine.Prefs.GetString(VelManager.PLAYER_FIRST_DAY));
        Assert.Empty(scene.Root.mmpEvents.Pending);
        Assert.True(scene.Logged(LogLevel.Info, "[Plexa] VelManager : Initialize !"));
        Assert.Same(scene.Root, VelManager.InstanceIn(scene.Engine));
        Assert.Same(scene.Root, scene.Analytics.VELMANAGER);
    }

    // A store build without any partner key: one plain line at information level, no warning about
    // them; a development build also has each partner's own line, at information level too.
    [Theory]
    [InlineData(BuildKind.Store)]
    [InlineData(BuildKind.Development)]
    public void Missing_partner_keys_are_told_once_in_plain_words_and_never_as_warnings(BuildKind build)
    {
        using var scene = new SdkScene(build).Launch();
        scene.Tick(30);
        var said = scene.Logs.Where(l => l.Text.Contains(PartnerKeys.Prefix, StringComparison.Ordinal)).ToList();
        var told = Assert.Single(said);
        Assert.Equal(LogLevel.Info, told.Level);
        foreach (var key in new[] { "Adjust app token", "Tenjin API key", "ad mediation SDK key", "social app ID" }) Assert.Contains(key, told.Text);
        string[] partners = ["[ADJUST]", "[TENJIN]", "[Ad Mediation] no SDK key", "FbAppId is empty"];
        var about = scene.Logs.Where(l => l.Text.Contains("partner keys", StringComparison.Ordinal) || partners.Any(p => l.Text.Contains(p, StringComparison.Ordinal))).ToList();
        Assert.DoesNotContain(about, l => l.Level != LogLevel.Info);
        // The store build says nothing else about them; this scene's development build also has the social SDK's own line.
        if (build == BuildKind.Store) Assert.Single(about);
        else Assert.Contains(about, l => l.Text.Contains("FbAppId is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void The_root_finds_its_managers_and_the_game_reaches_it_through_its_slot()
    {
        using var scene = new SdkScene().Launch();
        Assert.NotNull(scene.Root.dataManager);
        Assert.NotNull(scene.Root.abTestingManager);
        Assert.NotNull(scene.Root.analyticsManager);
        Assert.NotNull(scene.Root.requestManager);
        Assert.Same(scene.Root, scene.Data.velManager);
        Assert.Same(scene.Root, scene.Data.VELMANAGER);
    }

    // Days after the first launch of each later launch, and the retention events waiting after each.
    // Nothing takes them in these scenes (no attribution), so a queued milestone waits, once, for a later launch.
    public static TheoryData<int[], string[]> RetentionCases => new()
    {
        { [1], ["retention_d1"] },
        { [1, 1], ["retention_d1", "retention_d1"] },
        { [0, 1], ["", "retention_d1"] },
        { [2], [""] },
        { [2, 3, 8], ["", "", ""] },
    };

    [Theory]
    [MemberData(nameof(RetentionCases))]
    public void The_day_one_retention_event_is_queued_once_on_the_day_after_the_first_launch(int[] laterDays, string[] queued)
    {
        using var scene = new SdkScene();
        var first = scene.Today;
        scene.Launch();
        for (var i = 0; i < laterDays.Length; i++)
        {
            scene.Today = first.AddDays(laterDays[i]).AddHours(i);
            scene.Launch();
            Assert.Equal(queued[i], string.Join(",", scene.Root.mmpEvents.Pending));
        }
    }

    [Fact]
    public void The_day_after_is_the_next_utc_calendar_day_even_a_minute_later()
    {
        using var scene = new SdkScene { Today = new DateTime(2025, 3, 14, 23, 59, 0, DateTimeKind.Utc) };
        scene.Launch();
        scene.Today = scene.Today.AddMinutes(2);
        scene.Launch();
        Assert.Equal(["retention_d1"], scene.Root.mmpEvents.Pending);
        // Not taken by any attribution wrapper yet, so not marked sent.
        Assert.Equal(0, scene.Engine.Prefs.GetInt(VelManager.PLAYER_RETENTION_D + "1"));
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("ar-SA", "en-GB")]
    [InlineData("fa-IR", "ja-JP")]
    [InlineData("th-TH", "fr-FR")]
    public void The_first_day_reads_back_as_the_same_date_whatever_the_culture(string firstCulture, string laterCulture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            using var scene = new SdkScene();
            CultureInfo.CurrentCulture = new CultureInfo(firstCulture);
            scene.Launch();
            CultureInfo.CurrentCulture = new CultureInfo(laterCulture);
            scene.Today = scene.Today.AddDays(1);
            scene.Launch();
            Assert.Equal(["retention_d1"], scene.Root.mmpEvents.Pending);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void An_unreadable_stored_first_day_gives_no_event_and_a_warning()
    {
        using var scene = new SdkScene(persist: false);
        scene.Launch(root => root.Engine.Prefs.SetString(VelManager.PLAYER_FIRST_DAY, "14/03/2025"));
        Assert.Empty(scene.Root.mmpEvents.Pending);
        Assert.True(scene.Logged(LogLevel.Warning, "is not a date"));
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void The_launch_milestone_is_queued_in_the_twentieth_launch_only(int launch, bool queued)
    {
        using var scene = new SdkScene();
        scene.Launch(root => root.Engine.Prefs.SetInt(VelManager.PLAYER_LAUNCH_COUNT, launch - 1));
        Assert.Equal(launch, scene.Root.GetPlayerLaunchCount());
        Assert.Equal(queued, scene.Root.mmpEvents.Pending.Contains("20_game_launch"));
        Assert.False(scene.Root.IsFirstTimeAppLaunched());
    }

    [Fact]
    public void The_launch_count_grows_by_one_per_launch()
    {
        using var scene = new SdkScene();
        for (var i = 0; i < 3; i++) scene.Launch();
        Assert.Equal(3, scene.Root.GetPlayerLaunchCount());
    }

    [Fact]
    public void Repeated_starts_count_one_game_and_unmatched_finishes_change_nothing()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Tick();
        scene.Root.OnGameFinished(true, 0f);
        Assert.Equal(0, scene.Data.GetLevelPlayed());
        Assert.Empty(scene.Analytics.GetSession().games);

        scene.Root.OnGameStarted(3);
        scene.Root.OnGameStarted(3);
        Assert.True(scene.Root.HasGameStarted);
        Assert.Equal(1, scene.Root.GetPlayerGameCount());
        Assert.Single(scene.Analytics.GetSession().games);

        scene.Root.OnGameFinished(true, 0f);
        scene.Root.OnGameFinished(true, 0f);
        Assert.False(scene.Root.HasGameStarted);
        Assert.Equal(1, scene.Data.GetLevelPlayed());
        Assert.Equal(1, scene.Data.GetLevelWon());
        Assert.Equal(1, scene.Analytics.GetSession().nb_win);
    }

    [Theory]
    [InlineData(BuildKind.Store, VelLogCategories.None, false)]
    [InlineData(BuildKind.Development, VelLogCategories.PxResourceLoad | VelLogCategories.PxRequests | VelLogCategories.ApplovinMax, true)]
    [InlineData(BuildKind.Editor, VelLogCategories.PxResourceLoad | VelLogCategories.PxRequests | VelLogCategories.ApplovinMax, true)]
    public void Store_builds_silence_the_optional_logs(BuildKind kind, VelLogCategories expected, bool abDebug)
    {
        using var scene = new SdkScene(kind, persist: false)
        {
            NewConfig = () => new VelConfig { activeLogs = (VelLogCategories)7, ABDebugLog = true },
        };
        scene.Launch();
        Assert.Equal(expected, scene.Config.activeLogs);
        Assert.Equal(abDebug, scene.Config.ABDebugLog);
    }

    [Fact]
    public void A_second_root_removes_itself_before_its_managers_wake_and_the_first_keeps_its_state()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Tick();
        scene.Root.OnGameStarted(2);
        var second = SdkPrefab.Build(scene.Engine, new VelConfig());
        scene.Tick();
        Assert.True(second.IsDestroyed);
        Assert.Null(second.analyticsManager);
        Assert.Same(scene.Root, VelManager.InstanceIn(scene.Engine));
        Assert.True(scene.Root.HasGameStarted);
        Assert.Equal(1, scene.Root.GetPlayerLaunchCount());
    }
}
