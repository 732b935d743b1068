using Keykeepers.Content.Menus;
using Keykeepers.Keykeepers.Tests.Level;
using Keykeepers.Sdk.Core;
using Keykeepers.Sdk.Feedback;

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
        sdk.settingManager!.Show();
        scene.Step();
        var i18n = sdk.i18nManager!;
        // Labels on screens that never showed (consent steps, the ad overlay) have not woken yet: their text is the key they will take.
        var keys = scene.Engine.FindObjectsOfType<I18nElement>(includeInactive: true)
            .Select(e => e.Key.Length > 0 ? e.Key : e.GetComponent<Platform.Ui.Text>()!.Value)
            .Append(LevelLabel.KEY).Distinct().ToList();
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
    public void Switching_language_from_the_panel_retranslates_the_home_menu_and_the_level_label()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var sdk = VelManager.InstanceIn(scene.Engine)!;
        LevelScene.Click(scene, game.menuHome.bSetting!);
        var panel = sdk.settingManager!;
        Assert.True(panel.SceneObject.ActiveSelf);
        scene.Step();

        for (var i = 0; i < 20 && sdk.i18nManager!.GetLanguage() != "FR"; i++) LevelScene.Click(scene, panel.bLang!);
        Assert.Equal("FR", sdk.i18nManager!.GetLanguage());

        var captions = game.menuHome.SceneObject.GetComponentsInChildren<Platform.Ui.Text>().Select(t => t.Value).ToList();
        Assert.Contains("JOUER", captions);
        Assert.Contains("NIVEAU 1", captions);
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
        var body = texts.Single(t => t.Length > 100);
        Assert.StartsWith("Keykeepers est gratuit", body);
        Assert.DoesNotContain("[GAME]", body);
    }
}
