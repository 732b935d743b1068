using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Ui;
using Plexa.Feedback;

namespace Plexa.Tests.Feedback;

public class I18nTests : IDisposable
{
    readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var dir in _folders) Directory.Delete(dir, recursive: true);
    }

    string Tables(params (string Path, string Json)[] files)
    {
        var dir = FeedbackScene.Tables(files);
        _folders.Add(dir);
        return dir;
    }

    [Fact]
    public void The_first_launch_on_a_Catalan_device_stores_ES_and_a_later_device_change_changes_nothing()
    {
        using var scene = FeedbackScene.Create();
        scene.SystemLanguage = "Catalan";
        scene.LaunchWithPanel();
        Assert.Equal("ES", scene.Data.GetLanguage());

        scene.SystemLanguage = "French";
        scene.LaunchWithPanel();
        Assert.Equal("ES", scene.I18n().GetLanguage());
    }

    [Fact]
    public void NextLanguages_cycles_in_load_order_refreshes_every_label_and_tells_listeners()
    {
        using var scene = FeedbackScene.Launched();
        var i18n = scene.I18n();
        i18n.i18NResourcesManager.i18ns = new()
        {
            ["EN"] = new() { ["HELLO"] = "Hello" },
            ["FR"] = new() { ["HELLO"] = "Bonjour" },
            ["DE"] = new() { ["HELLO"] = "Hallo" },
        };
        var label = scene.Engine.CreateObject("Label").AddComponent<Text>();
        label.Value = "HELLO";
        label.SceneObject.AddComponent<I18nElement>();
        i18n.SetLanguage("FR");
        var changes = 0;
        i18n.onChange += () => changes++;

        i18n.NextLanguages();
        Assert.Equal(("DE", "Hallo"), (scene.Data.GetLanguage(), label.Value));
        i18n.NextLanguages();
        Assert.Equal(("EN", "Hello"), (scene.Data.GetLanguage(), label.Value));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_stored_language_without_a_table_reads_English_everywhere_and_the_next_switch_goes_to_the_first_table()
    {
        var tables = Tables(("I18n/EN", """{"PLAY":"Play"}"""), ("I18n/FR", """{"PLAY":"Jouer"}"""));
        using var scene = FeedbackScene.Create(resources: tables);
        scene.LaunchWithPanel(root => root.Engine.Prefs.SetString("LANGUAGE1", "AF"));
        var i18n = scene.I18n();

        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("Play", i18n.GetString("PLAY"));
        Assert.Equal("EN", i18n.GetCurrentStrite()?.Name ?? "EN");

        i18n.NextLanguages();
        Assert.Equal("FR", scene.Data.GetLanguage());
    }

    [Fact]
    public void With_no_table_at_all_switching_language_does_nothing()
    {
        var tables = Tables(("Empty/None", "{}"));
        using var scene = FeedbackScene.Launched(resources: tables);
        var i18n = scene.I18n();
        i18n.NextLanguages();
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("PLAY", i18n.GetString("PLAY"));
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void Base_tables_fill_the_keys_a_table_lacks_and_missing_or_empty_translations_show_the_key()
    {
        var tables = Tables(
            ("I18n/FR", """{"A":"fr-a","EMPTY":""}"""),
            ("I18nBase/FR", """{"A":"base-a","B":"base-b"}"""),
            ("I18n/XX", "not json"));
        using var scene = FeedbackScene.Create(resources: tables);
        scene.SystemLanguage = "French";
        scene.LaunchWithPanel();
        var i18n = scene.I18n();

        Assert.Equal(("fr-a", "base-b"), (i18n.GetString("A"), i18n.GetString("B")));
        Assert.Equal(("EMPTY", "NOPE"), (i18n.GetString("EMPTY"), i18n.GetString("NOPE")));
        Assert.Equal(["FR"], i18n.i18NResourcesManager.i18ns.Keys);
        Assert.True(scene.Logged(LogLevel.Warning, "[I18n] table XX is not a JSON object"));
    }

    [Fact]
    public void A_label_without_a_text_component_logs_and_takes_no_part()
    {
        using var scene = FeedbackScene.Launched();
        scene.Engine.CreateObject("Bare").AddComponent<I18nElement>();
        Assert.True(scene.Logged(LogLevel.Error, "Text component not found for translation"));
        Assert.Empty(scene.I18n().Elements);
    }

    [Fact]
    public void A_language_whose_script_no_font_draws_is_left_out_with_one_line()
    {
        using var scene = FeedbackScene.Create();
        scene.Launch(root => root.Engine.Glyphs.Covers = c => c < 0x2E80);
        var codes = scene.I18n().i18NResourcesManager.i18ns.Keys.ToList();

        Assert.DoesNotContain("JA", codes);
        Assert.DoesNotContain("ZH", codes);
        Assert.Contains("RU", codes);
        Assert.Single(scene.Logs, l => l.Text.Contains("[I18n] JA is left out", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, null, null, "fr_FR.UTF-8", "FR")]
    [InlineData("de:en", "fr_FR.UTF-8", null, "en_US.UTF-8", "DE")]
    [InlineData("", "pt_BR.UTF-8", null, "en_US.UTF-8", "PT")]
    [InlineData(null, null, "ja_JP.UTF-8", "en_US.UTF-8", "JA")]
    [InlineData(null, "C", null, "fr_FR.UTF-8", "EN")]
    [InlineData(null, null, null, "POSIX", "EN")]
    [InlineData(null, null, null, "C.UTF-8", "EN")]
    [InlineData(null, null, null, null, "EN")]
    [InlineData(null, null, null, "zh_TW.UTF-8", "ZH")]
    [InlineData("zh_CN", null, null, null, "ZH")]
    [InlineData(null, null, null, "sr_RS@latin", "SH")]
    [InlineData(null, null, null, "sr@latin", "SH")]
    [InlineData(null, null, null, "ca_ES.UTF-8", "ES")]
    [InlineData(null, null, null, "uk_UA.UTF-8", "RU")]
    [InlineData(null, null, null, "nb_NO.UTF-8", "NO")]
    [InlineData(null, null, null, "he_IL.UTF-8", "IW")]
    [InlineData(null, null, null, "xx_YY.UTF-8", "EN")]
    public void The_locale_environment_gives_the_first_launch_language(string? language, string? lcAll, string? lcMessages, string? lang, string code)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var name = SystemLanguages.FromEnvironment(v => env.GetValueOrDefault(v));
        Assert.Equal(code, I18nManager.CodeOf(name));
    }
}
