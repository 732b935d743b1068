/*
 * Checks the translation tables that the running main scene has loaded. Three tests gather keys,
 * from the English table, from the I18nElement labels and from the CaptionLabel captions, and look
 * each one up in every language, naming the missing ones in the failure message. The other three
 * read the text on the screens, after starting in a given system language or after switching to
 * another one.
 */
using Keykeepers.Content.Menus;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Sdks.Rating;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Feedback;

namespace Keykeepers.Keykeepers.Tests.Content.Menus;

/// <summary>The shipped tables against each other and against every label of the main scene.</summary>
public class TranslationCoverageTests
{
    [Fact]
    public void Every_shipped_language_has_every_English_key_a_flag_and_at_least_ten_languages_ship()
    {
        using var scene = new SceneFixture();
        LevelScene.Start(scene);
        var resources = VelManager.InstanceIn(scene.Engine)!.i18nManager!.i18NResourcesManager;
        var english = resources.i18ns["EN"];

        Assert.True(resources.i18ns.Count >= 10, $"{resources.i18ns.Count} languages");
        foreach (var (code, table) in resources.i18ns)
        {
            // An entry with empty text counts as missing too. The comparison runs one way: a key
            // that English lacks is not reported.
            var missing = english.Keys.Where(k => !table.TryGetValue(k, out var text) || text.Length == 0).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
            Assert.True(resources.GetSprite(code) != null, $"{code} has no flag");
        }
    }

    [Fact]
    public void Every_label_of_the_main_scene_resolves_in_every_shipped_language()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var sdk = VelManager.InstanceIn(scene.Engine)!;
        // The settings panel is opened first so that its labels can wake and know their keys
        // before they are collected.
        sdk.settingManager!.Show();
        scene.Step();
        var i18n = sdk.i18nManager!;
        // Labels on screens that never showed (consent steps, the ad overlay) have not woken yet: their text is the key they will take.
        var keys = scene.Engine.FindObjectsOfType<I18nElement>(includeInactive: true)
            .Select(e => e.Key.Length > 0 ? e.Key : e.GetComponent<Platform.Ui.Text>()!.Value)
            .Append(LevelLabel.KEY).Distinct().ToList();
        // These four known keys guard the search itself: if it found no labels, the loop below
        // would pass with nothing checked. The first two belong to screens that have not been
        // shown.
        Assert.Contains("Accept all", keys);
        Assert.Contains("Ad coming up…", keys);
        Assert.Contains("PLAY", keys);
        Assert.Contains("SETTINGS", keys);

        foreach (var (code, table) in i18n.i18NResourcesManager.i18ns)
        {
            var unresolved = keys.Where(k => !table.TryGetValue(k, out var text) || text.Length == 0).ToList();
            Assert.True(unresolved.Count == 0, $"{code} shows raw keys: {string.Join(", ", unresolved)}");
        }
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void Every_caption_of_the_engines_own_screens_resolves_in_every_shipped_language()
    {
        using var scene = new SceneFixture();
        LevelScene.Start(scene);
        scene.Engine.Rating.Show(force: true);
        // The value is thrown away; the property is read for its effect, so that the ad screens
        // and their captions exist when the labels are collected.
        _ = scene.Engine.Ads.Driver;
        scene.Step();
        var tables = VelManager.InstanceIn(scene.Engine)!.i18nManager!.i18NResourcesManager.i18ns;
        // The labels the stand-ins and the SDK's own panels made, and the texts they compose as they go.
        var keys = scene.Engine.FindObjectsOfType<CaptionLabel>(includeInactive: true).Select(c => c.Key)
            .Concat([AdCardView.RewardInCaption, AdCardView.RewardEarnedCaption, PromotedCreative.BuiltInTagline, PromotedCreative.PromotedTagline])
            .Distinct().ToList();
        // The listed captions must be among the keys found, and more are allowed. Without this, a
        // screen that failed to appear would go unnoticed.
        Assert.Superset(new HashSet<string>
        {
            AdCardView.CallToActionCaption, AdCardView.BadgeCaption, RatingPopup.TitleCaption, RatingPopup.RateCaption,
            MediationDebuggerView.Title, MediationDebuggerView.CloseCaption, "TRY THIS GAME", "NO CONNECTION",
        }, keys.ToHashSet());

        foreach (var (code, table) in tables)
        {
            var unresolved = keys.Where(k => !table.TryGetValue(k, out var text) || text.Length == 0).ToList();
            Assert.True(unresolved.Count == 0, $"{code} shows English: {string.Join(", ", unresolved)}");
        }
    }

    [Fact]
    public void The_stand_ins_screens_read_in_the_players_language_and_follow_a_switch()
    {
        using var scene = new SceneFixture(systemLanguage: "German");
        LevelScene.Start(scene);
        scene.Engine.Rating.Show(force: true);
        scene.Step();
        var sdk = VelManager.InstanceIn(scene.Engine)!;
        // Inactive texts are included, so the ad card, banner and debugger can be read without
        // being on screen. The result is a snapshot and has to be taken again after a language
        // switch.
        List<string> Shown(SceneObject screen) => screen.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();

        var rating = Shown(scene.Engine.Rating.Current!.SceneObject);
        Assert.Contains("Gefällt dir Keykeepers?", rating);
        Assert.Contains("Nicht jetzt", rating);
        Assert.Contains("JETZT SPIELEN", Shown(scene.Engine.Ads.Driver.Card.SceneObject));
        Assert.Contains("Anzeige", Shown(scene.Engine.Ads.Driver.Banner.SceneObject));

        // At most twenty steps through the languages, so a missing JA cannot loop for ever; the
        // Japanese texts expected below then fail instead. No frame is stepped afterwards, so the
        // labels must change with the switch itself.
        for (var i = 0; i < 20 && sdk.i18nManager!.GetLanguage() != "JA"; i++) sdk.i18nManager!.NextLanguages();
        rating = Shown(scene.Engine.Rating.Current!.SceneObject);
        Assert.Contains("Keykeepersを楽しんでいますか？", rating);
        Assert.Contains("評価する", rating);
        Assert.Contains("閉じる", Shown(scene.Engine.Ads.Driver.Debugger.SceneObject));
    }

    [Fact]
    public void Switching_language_from_the_panel_retranslates_the_home_menu_and_the_level_label()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var sdk = VelManager.InstanceIn(scene.Engine)!;
        LevelScene.Click(scene, game.menuHome.bSetting!);
        var panel = sdk.settingManager!;
        Assert.True(panel.SceneObject.ActiveSelf);
        scene.Step();

        // One click moves on one language. The limit of twenty ends the loop if French never comes
        // up, and the next assert reports it.
        for (var i = 0; i < 20 && sdk.i18nManager!.GetLanguage() != "FR"; i++) LevelScene.Click(scene, panel.bLang!);
        Assert.Equal("FR", sdk.i18nManager!.GetLanguage());

        var captions = game.menuHome.SceneObject.GetComponentsInChildren<Platform.Ui.Text>().Select(t => t.Value).ToList();
        Assert.Contains("JOUER", captions);
        // The number is filled into the translated text, so this fails if the level label keeps
        // its old wording or loses its number.
        Assert.Contains("NIVEAU 1", captions);
        // Flag sprites are named after their language code.
        Assert.Equal("FR", panel.langFlag!.Sprite!.Name);
    }

    [Fact]
    public void The_consent_screen_reads_in_the_players_language_with_the_games_name_filled_in()
    {
        using var scene = new SceneFixture(systemLanguage: "French");
        LevelScene.Start(scene);
        var gdpr = VelManager.InstanceIn(scene.Engine)!.gdprManager!;
        gdpr.Show(null);
        scene.Step();

        var texts = gdpr.step1!.GetComponentsInChildren<Platform.Ui.Text>().Select(t => t.Value).ToList();
        Assert.Contains("Ta vie privée compte", texts);
        Assert.Contains("Tout accepter", texts);
        // The body is recognised by length, as the one text over 100 characters; Single fails if a
        // translation makes a second text that long.
        var body = texts.Single(t => t.Length > 100);
        Assert.StartsWith("Keykeepers est gratuit", body);
        // The table's text holds the placeholder [GAME], which must have been replaced by the name
        // before it is shown.
        Assert.DoesNotContain("[GAME]", body);
    }
}
