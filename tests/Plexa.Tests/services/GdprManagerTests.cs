/*
 * Walks through the consent screens by tapping their buttons and toggles, then compares the stored
 * answers with what was tapped. Step one either accepts everything or leads to step two with the
 * partner list, and step three holds the two toggles. The constructor launches the scene, so a
 * test begins with Show and needs a tick before its first tap.
 */
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

/// <summary>The consent screens as a player goes through them: every answer is a tap on the canvas.</summary>
public sealed class GdprManagerTests : IDisposable
{
    readonly AdScene _ads = new();

    public GdprManagerTests() => _ads.Launch();

    public void Dispose() => _ads.Dispose();

    GdprManager Gdpr => _ads.Gdpr;
    VelDataManager Data => _ads.Scene.Data;

    /// <summary>
    /// Returns how often the action had run after one frame, so 0 means the screens are waiting for
    /// an answer. Runs caused by later taps are not seen by the caller.
    /// </summary>
    int Show()
    {
        var runs = 0;
        Gdpr.Show(() => runs++);
        _ads.Tick();
        return runs;
    }

    [Fact]
    public void Accepting_at_step_one_stores_both_answers_closes_and_runs_the_action_once()
    {
        // Both answers start as refused, so the values read at the end can only come from the tap.
        Data.SetGdprAnalytics(false);
        Data.SetGdprAds(false);
        var runs = 0;
        Gdpr.Show(() => runs++);
        _ads.Tick();
        Assert.True(Gdpr.step1!.ActiveSelf);

        _ads.Tap(Gdpr.bS1Accept!);
        Assert.Equal(1, runs);
        Assert.False(Gdpr.IsOpen);
        Assert.True(Data.GetGdprAnalytics());
        Assert.True(Data.GetGdprAds());
    }

    [Fact]
    public void A_second_request_while_the_screens_are_up_is_answered_with_the_first()
    {
        var (first, second) = (0, 0);
        Gdpr.Show(() => first++);
        _ads.Tick();
        Gdpr.Show(() => second++);
        _ads.Tick();
        _ads.Tap(Gdpr.bS1Accept!);
        Assert.Equal((1, 1), (first, second));

        // A fresh showing must not run the actions of the earlier one again, so both counts stay
        // at 1.
        Assert.Equal(0, Show());
        _ads.Tap(Gdpr.bS1Accept!);
        Assert.Equal((1, 1), (first, second));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Step_three_stores_the_toggles_and_the_next_showing_presets_them(bool analytics, bool ads)
    {
        Show();
        _ads.Tap(Gdpr.bS1No!);
        Assert.True(Gdpr.step2!.ActiveSelf);
        _ads.Tap(Gdpr.bS2Next!);
        Assert.True(Gdpr.step3!.ActiveSelf);
        // Both toggles start on, so a tap is needed only to turn one off.
        if (!analytics) _ads.Tap(Gdpr.togAnalytics!);
        if (!ads) _ads.Tap(Gdpr.togAds!);
        _ads.Tap(Gdpr.bS3Accept!);

        Assert.Equal((analytics, ads), (Data.GetGdprAnalytics(), Data.GetGdprAds()));
        Assert.False(Gdpr.IsOpen);
        Show();
        Assert.Equal((analytics, ads), (Gdpr.togAnalytics!.IsOn, Gdpr.togAds!.IsOn));
    }

    [Fact]
    public void Back_from_step_three_keeps_the_toggles_as_the_player_left_them()
    {
        Show();
        _ads.Tap(Gdpr.bS1No!);
        _ads.Tap(Gdpr.bS2Next!);
        _ads.Tap(Gdpr.togAds!);
        _ads.Tap(Gdpr.bS3Back!);
        Assert.True(Gdpr.step2!.ActiveSelf);
        Assert.False(Gdpr.step3!.ActiveSelf);
        _ads.Tap(Gdpr.bS2Next!);

        Assert.True(Gdpr.togAnalytics!.IsOn);
        Assert.False(Gdpr.togAds!.IsOn);
        // The toggle was changed but not accepted, so the stored answer is still the earlier one.
        Assert.True(Data.GetGdprAds());
    }

    [Fact]
    public void Every_game_placeholder_is_replaced_by_the_product_name()
    {
        // The screens are not open yet, hence the search through inactive objects; the first text
        // over 100 characters is taken as the body.
        var body = Gdpr.step1!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).First(v => v.Length > 100);
        Assert.DoesNotContain(GdprManager.GAME_PLACEHOLDER, string.Concat(Gdpr.texts.Select(t => t.Value)));
        // Split returns one piece more than there are matches, so the product name occurs twice.
        Assert.Equal(2, body.Split("Keykeepers").Length - 1);
    }

    [Fact]
    public void The_partner_list_has_fifteen_buttons_in_table_order_that_open_web_pages_only()
    {
        var labels = Gdpr.gridPrivacies!.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => b.GetComponentInChildren<Text>(includeInactive: true)!.Value).ToArray();
        string[] expected = ["AdColony", "AppLovin", "Facebook", "Fyber", "Google", "InMobi", "IronSource", "Line",
            "Mintegral", "MyTarget", "ByteDance", "Tenjin", "TikTok", "UnityAds", "Vungle"];
        Assert.Equal(expected, labels);

        Show();
        _ads.Tap(Gdpr.bS1No!);
        // Index 2 is Facebook in the table above, which gives the partner-facebook anchor. The
        // list belongs to step two, so its buttons are active after the tap on No.
        _ads.Tap(Gdpr.gridPrivacies.GetComponentsInChildren<Button>()[2]);
        Assert.Equal("http://127.0.0.1:3000/v6/privacy#partner-facebook", _ads.Scene.Engine.Application.LastOpenedUrl);
    }

    [Fact]
    public void A_partner_link_that_is_not_a_web_address_is_refused_with_a_log_line()
    {
        // The setting must be changed before launch and the shared scene is already running, so
        // this test uses its own.
        using var other = new AdScene();
        other.SettingsFile[SdkSettings.DATA_PRIVACY_URL] = "file:///etc/passwd";
        other.Launch();
        // Show also accepts null when there is no action to run.
        other.Gdpr.Show(null);
        other.Tick();
        other.Tap(other.Gdpr.bS1No!);
        other.Tap(other.Gdpr.gridPrivacies!.GetComponentsInChildren<Button>()[0]);
        Assert.Null(other.Scene.Engine.Application.LastOpenedUrl);
        Assert.True(other.Scene.Logged(LogLevel.Warning, "not an http(s) address"));
    }
}
