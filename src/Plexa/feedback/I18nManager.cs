using System.Collections.Frozen;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Feedback;

/// <summary>
/// Chooses and stores the player's language (from the system language at first launch), translates
/// keys, and refreshes every live translated label when the language is cycled.
/// </summary>
[ExecutionOrder(-10)]
public sealed class I18nManager : BaseManager
{
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>Language codes by system language name; anything else is English.</summary>
    public static readonly FrozenDictionary<string, string> CodesBySystemLanguage = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Afrikaans"] = "AF", ["Arabic"] = "AR", ["Basque"] = "ES", ["Belarusian"] = "RU", ["Bulgarian"] = "BG",
        ["Catalan"] = "ES", ["Chinese"] = "ZH", ["Czech"] = "CS", ["Danish"] = "DA", ["Dutch"] = "NL",
        ["English"] = "EN", ["Estonian"] = "ET", ["Faroese"] = "FO", ["Finnish"] = "FI", ["French"] = "FR",
        ["German"] = "DE", ["Greek"] = "EL", ["Hebrew"] = "IW", ["Hungarian"] = "HU", ["Icelandic"] = "IS",
        ["Indonesian"] = "IN", ["Italian"] = "IT", ["Japanese"] = "JA", ["Korean"] = "KO", ["Latvian"] = "LV",
        ["Lithuanian"] = "LT", ["Norwegian"] = "NO", ["Polish"] = "PL", ["Portuguese"] = "PT", ["Romanian"] = "RO",
        ["Russian"] = "RU", ["Serbo-Croatian"] = "SH", ["Slovak"] = "SK", ["Slovenian"] = "SL", ["Spanish"] = "ES",
        ["Swedish"] = "SV", ["Thai"] = "TH", ["Turkish"] = "TR", ["Ukrainian"] = "RU", ["Vietnamese"] = "VI",
        ["Chinese (simplified)"] = "ZH", ["Chinese (traditional)"] = "ZH",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public I18nResourcesManager i18NResourcesManager = null!;
    public event Action? onChange;
    readonly List<I18nElement> _elements = new();
    Func<string, string>? _translator;

    public IReadOnlyList<I18nElement> Elements => _elements;

    /// <summary>How many languages the player can switch between.</summary>
    public int LanguageCount => i18NResourcesManager?.i18ns.Count ?? 0;

    protected override void Awake()
    {
        base.Awake();
        InitLanguage();
        // The engine's own screens (the ad, rating and debugging stand-ins) read their texts through
        // this manager too, though they know nothing of it.
        _translator = GetString;
        Engine.Captions.Translator = _translator;
    }

    /// <summary>The tables are loaded by now: captions written before them are written again.</summary>
    protected override void Start() => Engine.Captions.Refresh();

    protected override void OnDestroyNotQuitting()
    {
        if (Engine.Captions.Translator == _translator) Engine.Captions.Translator = null;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the language <see cref="GetLanguage"/> reports, so the
    /// labels always agree with the flag: a stored language without a table reads English, not keys.
    /// </summary>
    public string GetString(string key)
    {
        var s = i18NResourcesManager?.GetString(key, GetLanguage());
        return string.IsNullOrEmpty(s) ? key : s;
    }

    public string GetLanguage()
    {
        var lang = StoredLanguage();
        return i18NResourcesManager != null && i18NResourcesManager.i18ns.ContainsKey(lang) ? lang : DEFAULT_LANGUAGE;
    }

    public Sprite? GetCurrentStrite() => i18NResourcesManager?.GetSprite(GetLanguage());

    public void NextLanguages()
    {
        var count = LanguageCount;
        // With no table at all there is nothing to switch to.
        if (count == 0) return;
        var codes = i18NResourcesManager.i18ns.Keys.ToList();
        var i = codes.IndexOf(GetLanguage());
        SetLanguage(codes[(i + 1) % count]);
        for (var e = 0; e < _elements.Count; e++) _elements[e].UpdateText();
        Engine.Captions.Refresh();
        onChange?.Invoke();
    }

    public void SetLanguage(string lang) => Managers.Data?.SetLanguage(lang);

    public void AddElement(I18nElement i18n) => _elements.Add(i18n);

    public void DelElement(I18nElement i18n) => _elements.Remove(i18n);

    public void InitLanguage()
    {
        var data = VELMANAGER?.dataManager;
        if (data == null || data.HasLanguage()) return;
        SetLanguage(CodeOf(Engine.Application.SystemLanguage));
    }

    public static string CodeOf(string systemLanguage) =>
        CodesBySystemLanguage.TryGetValue(systemLanguage, out var code) ? code : DEFAULT_LANGUAGE;

    string StoredLanguage() => Managers.Data?.GetLanguage() ?? DEFAULT_LANGUAGE;
}
