/*
 * Tests caption lookup, formatting and live labels against a small French table. Translate plays
 * the game's translator, and a test installs it on the engine's captions when it needs one. The
 * table is changed in place by the last test, which is harmless to the others because xUnit builds
 * a new instance, with its own engine and table, for each case.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

/// <summary>The engine screens' captions: English keys read through the game's translator, the game's name filled in last.</summary>
public sealed class CaptionsTests : IDisposable
{
    readonly Engine _engine = new(new EngineOptions { ProductName = "Keykeepers" });
    readonly Dictionary<string, string> _table = new()
    {
        ["Rate"] = "Noter",
        ["Enjoying [GAME]?"] = "Tu aimes [GAME] ?",
        ["Empty"] = "",
        ["Reward in {0} s"] = "Récompense dans {0} s",
        ["Broken {0}"] = "Cassé {1}",
    };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Returns an unknown key unchanged, so a missing entry shows up as its English text.
    /// </summary>
    string Translate(string key) => _table.TryGetValue(key, out var text) ? text : key;

    [Theory]
    [InlineData(false, "Rate", "Rate")]
    [InlineData(true, "Rate", "Noter")]
    [InlineData(true, "Not in the table", "Not in the table")]
    [InlineData(true, "Empty", "Empty")]
    [InlineData(true, "Enjoying [GAME]?", "Tu aimes Keykeepers ?")]
    [InlineData(false, "Enjoying [GAME]?", "Enjoying Keykeepers?")]
    public void A_caption_is_its_translation_or_its_English_with_the_games_name(bool translated, string key, string shown)
    {
        if (translated) _engine.Captions.Translator = Translate;
        Assert.Equal(shown, _engine.Captions.Get(key));
    }

    [Theory]
    [InlineData("Reward in {0} s", "Récompense dans 3 s")]
    [InlineData("Broken {0}", "Broken 3")]
    public void A_composed_caption_falls_back_to_the_English_form_when_the_translation_does_not_fit(string format, string shown)
    {
        _engine.Captions.Translator = Translate;
        // One argument is passed, so the {1} in the broken translation has no value and the
        // English form is filled in instead.
        Assert.Equal(shown, _engine.Captions.Format(format, "3"));
    }

    [Fact]
    public void A_label_follows_the_translator_and_each_language_change_until_its_object_is_gone()
    {
        var kept = Label("Rate");
        var gone = Label("Rate");
        Assert.Equal("Rate", kept.Value);

        // Setting the translator is enough to update existing labels, with no refresh call.
        _engine.Captions.Translator = Translate;
        Assert.Equal(("Noter", "Noter"), (kept.Value, gone.Value));

        _engine.Destroy(gone.SceneObject);
        _engine.Tick(1f / 60f);
        _table["Rate"] = "Évaluer";
        // The table changed behind an unchanged translator, so the labels learn of it through this
        // call. The destroyed one keeps its old text.
        _engine.Captions.Refresh();
        Assert.Equal(("Évaluer", "Noter"), (kept.Value, gone.Value));
        Assert.Equal(0, _engine.ExceptionCount);
    }

    Text Label(string english)
    {
        var text = _engine.CreateObject("Label").AddComponent<Text>();
        text.Value = english;
        // Called after the text is set, since the English already on the label serves as its
        // lookup key.
        UiElements.Translated(text);
        return text;
    }
}
