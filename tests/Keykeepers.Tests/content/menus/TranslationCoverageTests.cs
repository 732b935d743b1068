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
        var keys = scene.Engine.FindObjectsOfType<I18nElement>(includeInactive: true).Select(e => e.Key).Append(LevelLabel.KEY).Distinct().ToList();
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
        LevelScene.Click(scene, game.menuHome.bSetting);
        var panel = sdk.settingManager!;
        Assert.True(panel.SceneObject.ActiveSelf);
        scene.Step();

        while (sdk.i18nManager!.GetLanguage() != "FR") LevelScene.Click(scene, panel.bLang!);

        var captions = game.menuHome.SceneObject.GetComponentsInChildren<Platform.Ui.Text>().Select(t => t.Value).ToList();
        Assert.Contains("JOUER", captions);
        Assert.Contains("NIVEAU 1", captions);
        Assert.Equal("FR", panel.langFlag!.Sprite!.Name);
    }
}
