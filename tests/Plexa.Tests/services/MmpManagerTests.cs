/*
 * Checks how attribution starts, queues milestones, follows consent and reads deep links, by
 * launching a whole scene through AdScene and inspecting what its trackers recorded. A test first
 * sets Configure, the date or the settings, then calls Launch, because the launch is what reads
 * them. The settings file gets the campaign key in the constructor, and the Campaigns property
 * looks the tracker up by that same key. The bucket and queue tests need little or no scene: they
 * call the counting functions or a bare MmpEventQueue directly.
 */
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Attribution;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class MmpManagerTests : IDisposable
{
    const string ApiKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    /// <summary>
    /// Persisting matters here: the milestone and consent tests launch more than once and expect
    /// stored state to survive.
    /// </summary>
    readonly AdScene _ads = new(persist: true);

    public MmpManagerTests() => _ads.SettingsFile[SdkSettings.TENJIN_API_KEY] = ApiKey;

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Read through the scene on each use, so after a second Launch it gives the current root's
    /// manager and not the earlier one.
    /// </summary>
    MmpManager Mmp => _ads.Scene.Root.mmpManager!;
    AttributionSdks Attribution => _ads.Scene.Engine.Attribution;
    CampaignTracker Campaigns => Attribution.Campaigns(ApiKey);

    [Theory]
    [InlineData(true, "token-1234", true, "install-tracker,campaign-tracker")]
    [InlineData(true, "", true, "campaign-tracker")]
    [InlineData(false, "", true, "campaign-tracker")]
    [InlineData(true, "token-1234", false, "install-tracker")]
    [InlineData(false, "", false, "")]
    public void Init_starts_the_enabled_wrappers_in_order_then_raises_the_ready_event_once(bool adjust, string token, bool tenjin, string started)
    {
        var raised = 0;
        _ads.Configure = c => { c.MmpAdjust = adjust; c.MmpAdjustAppToken = token; c.MmpTenjin = tenjin; };
        _ads.Scene.Launch(root =>
        {
            // The lookup passed here answers null for every name, so the campaign key can only
            // come from SettingsFile.
            root.velConfig.Attach(root.Engine, new SdkSettings(_ => null, _ads.SettingsFile));
            // The handler has to be added inside the launch callback; added after Launch returns,
            // it would miss the event.
            root.GetComponentInChildren<MmpManager>()!.OnMmpsInit += () => raised++;
        });

        Assert.Equal(1, raised);
        // Takes the text between the first pair of brackets, so a line opening with
        // "[install-tracker]" yields install-tracker. Distinct keeps the first appearance of each
        // name, which makes the joined text a check of starting order too.
        var speakers = Attribution.Log.Lines.Select(l => l.Split('[', ']')[1]).Distinct();
        Assert.Equal(started, string.Join(",", speakers));
        // Only the second row, enabled with an empty token, expects the message; a disabled
        // wrapper says nothing about its token.
        Assert.Equal(adjust && token == "", _ads.Scene.Logged(LogLevel.Info, AdjustManager.MISSING_TOKEN));
        Assert.False(_ads.Scene.Logged(LogLevel.Warning, AdjustManager.MISSING_TOKEN));
        Assert.Equal(tenjin, Mmp.SendEvent("custom"));
        Assert.Equal(tenjin, Mmp.tenjinManager!.tenjinData.is_init);
    }

    [Fact]
    public void A_milestone_raised_without_attribution_waits_across_launches_and_is_marked_sent_once_taken()
    {
        var first = _ads.Scene.Today;
        // With the three ad ids blank, milestones are raised but nothing takes them, so they stay
        // in Pending. The later Configure leaves the ids alone and lets the third launch deliver.
        _ads.Configure = c => { c.AndroidInterstitial = ""; c.AndroidRewarded = ""; c.AndroidBanner = ""; };
        _ads.Launch();
        _ads.Scene.Today = first.AddDays(1);
        _ads.Launch();
        _ads.Scene.Data.IncrementLevelPlayed(true);
        Assert.Equal(["retention_d1", "1_level_played"], _ads.Scene.Root.mmpEvents.Pending);
        // The retention mark is still 0 while the event waits. Marking it when queued would lose
        // the milestone if it were never delivered.
        Assert.Equal(0, _ads.Scene.Engine.Prefs.GetInt(VelManager.PLAYER_RETENTION_D + "1"));

        _ads.Configure = _ => { };
        _ads.Scene.Today = first.AddDays(2);
        _ads.Launch();
        Assert.Equal(["retention_d1", "1_level_played"], Campaigns.Events);
        Assert.Empty(_ads.Scene.Root.mmpEvents.Pending);
        Assert.Equal(1, _ads.Scene.Engine.Prefs.GetInt(VelManager.PLAYER_RETENTION_D + "1"));
        // One level was counted in the second launch, so four more make five, and the total must
        // have survived the relaunch.
        for (var i = 0; i < 4; i++) _ads.Scene.Data.IncrementLevelPlayed(false);
        Assert.Equal("5_level_played", Campaigns.Events[^1]);
    }

    [Fact]
    public void The_waiting_events_are_bounded_and_kept_once_each()
    {
        var queue = new MmpEventQueue();
        // Ten names too many are queued, so e0 to e9 drop out and e10 becomes the oldest. Queuing
        // e59 again must add nothing, or e10 would be pushed out as well; that needs MaxEvents to
        // be at least 50, so that e59 is already waiting.
        for (var i = 0; i < MmpEventQueue.MaxEvents + 10; i++) queue.Queue("e" + i);
        queue.Queue("e59");
        Assert.Equal(MmpEventQueue.MaxEvents, queue.Pending.Count);
        Assert.Equal("e10", queue.Pending[0]);
        // The callback's result says whether an event was taken: e10 and e11 leave the queue,
        // while the refused e12 stays and becomes its head.
        queue.Deliver(name => name != "e12");
        Assert.Equal("e12", queue.Pending[0]);
    }

    [Fact]
    public void Attribution_follows_the_analytics_answer_at_start_and_whenever_it_changes()
    {
        _ads.Launch();
        Assert.True(Campaigns.OptedIn);
        _ads.Scene.Data.SetGdprAnalytics(false);
        Assert.False(Campaigns.OptedIn);
        Campaigns.SendEvent("while_out");
        Assert.DoesNotContain("while_out", Campaigns.Events);

        // The refusal is stored, so a new launch must start opted out without being told again.
        _ads.Launch();
        Assert.False(Attribution.Campaigns(ApiKey).OptedIn);
        _ads.Gdpr.Accept();
        Assert.True(Attribution.Campaigns(ApiKey).OptedIn);
    }

    public static TheoryData<string, bool> ClickedCases => new()
    {
        { "TRUE", true }, { "True", true }, { "true", true }, { "yes", false }, { "1", false }, { "", false },
    };

    [Theory]
    [MemberData(nameof(ClickedCases))]
    public void The_deep_link_answer_fills_the_record_and_reads_true_in_any_case(string clicked, bool expected)
    {
        _ads.Launch();
        var tenjin = Mmp.tenjinManager!;
        // The answer below has no campaign_name, so this value shows that a missing key leaves the
        // field as it was.
        tenjin.tenjinData.campaign_name = "kept";
        tenjin.DeferredDeeplinkCallback(new Dictionary<string, string>
        {
            ["campaign_id"] = "c-7", ["referrer"] = "ref", ["clicked_tenjin_link"] = clicked, ["is_first_session"] = clicked,
        });
        var data = tenjin.tenjinData;
        Assert.True(data.is_init);
        Assert.Equal(("c-7", "ref", "kept"), (data.campaign_id, data.referrer, data.campaign_name));
        Assert.Equal((expected, expected), (data.clicked_tenjin_link, data.is_first_session));
    }

    [Fact]
    public void The_deep_link_comes_from_the_settings_document_and_reaches_the_session()
    {
        // The document must be on disk before Launch. Its site_id is a number, not text, and is
        // expected to read as null while the text fields still arrive.
        Directory.CreateDirectory(_ads.Scene.DataDir);
        File.WriteAllText(Path.Combine(_ads.Scene.DataDir, AttributionSdks.DeeplinkFileName),
            """{ "ad_network": "demo", "deferred_deeplink_url": "keykeepers://level/3", "clicked_tenjin_link": "True", "site_id": 5 }""");
        _ads.Launch();
        var session = _ads.Scene.Analytics.GetSession();
        Assert.Equal(("demo", "keykeepers://level/3", true, null), (session.tenjin!.ad_network, session.tenjin.deferred_deeplink_url,
            session.tenjin.clicked_tenjin_link, session.tenjin.site_id));
    }

    /// <summary>
    /// Rows sit on both sides of each step: buckets 1 to 7 begin at 1, 5, 10, 15, 20, 25 and 50. So
    /// 24 gives 5 and 25 gives 6, and a negative count is treated as none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(1, 1)] [InlineData(4, 1)] [InlineData(5, 2)] [InlineData(9, 2)] [InlineData(10, 3)]
    [InlineData(14, 3)] [InlineData(15, 4)] [InlineData(19, 4)] [InlineData(20, 5)] [InlineData(24, 5)] [InlineData(25, 6)]
    [InlineData(49, 6)] [InlineData(50, 7)] [InlineData(-3, 0)]
    public void Interstitials_watched_fall_into_their_bucket(int watched, int bucket) =>
        Assert.Equal(bucket, TenjinManager.GetInters(watched));

    /// <summary>
    /// Results rise in steps of 8, beginning at 1, 2, 3, 5, 10, 15 and 20 ads watched; for example
    /// 4 gives 24 and 5 gives 32.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(1, 8)] [InlineData(2, 16)] [InlineData(3, 24)] [InlineData(4, 24)] [InlineData(5, 32)]
    [InlineData(9, 32)] [InlineData(10, 40)] [InlineData(14, 40)] [InlineData(15, 48)] [InlineData(19, 48)] [InlineData(20, 56)]
    [InlineData(-1, 0)]
    public void Rewarded_ads_watched_fall_into_their_bucket(int watched, int bucket) =>
        Assert.Equal(bucket, TenjinManager.GetRewards(watched));

    [Fact]
    public void The_buckets_read_the_stored_counters()
    {
        // Five stored interstitials give bucket 2 and one rewarded ad gives 8, so the overloads
        // without arguments must agree with the tables above.
        _ads.Launch();
        for (var i = 0; i < 5; i++) _ads.Scene.Data.IncrementInterstitialsNb();
        _ads.Scene.Data.IncrementRewardedsNb();
        Assert.Equal((2, 8), (Mmp.tenjinManager!.GetInters(), Mmp.tenjinManager.GetRewards()));
    }
}
