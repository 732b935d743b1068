using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Sdks.Rating;

/// <summary>
/// Stand-in for the rating-prompt package: store identifiers to rate under, and a real popup on
/// screen (five stars, "Not now", "Rate") built from the engine's UI. Unforced requests follow the
/// package's own conditions: never over an open prompt, never after the player rated, at most
/// <see cref="RatingPromptSettings.PromptsPerRun"/> per run. A rating is kept in the store.
/// </summary>
public sealed class RatingPrompt : IRatingPrompt
{
    public const string RatedKey = "RATING_PROMPT_RATED";
    public const int SortingOrder = 900;

    readonly Engine _engine;
    readonly RatingPromptSettings _settings;
    int _shownThisRun;

    public string AppStoreId { get; set; } = "";
    public string PlayStoreId { get; set; } = "";

    /// <summary>The popup on screen, or null.</summary>
    public RatingPopup? Current { get; private set; }

    public bool IsShowing => Current is { IsDestroyed: false };

    public int ShownCount { get; private set; }

    internal RatingPrompt(Engine engine, RatingPromptSettings settings)
    {
        _engine = engine;
        _settings = settings;
    }

    /// <summary>Shows the popup when the package's conditions allow it; <paramref name="force"/> skips them. True when a popup opened.</summary>
    public bool Show(bool force = false)
    {
        if (Current != null && !Current.SceneObject.IsDestroyed) return false;
        if (!force && (_engine.Prefs.GetInt(RatedKey, 0) == 1 || _shownThisRun >= _settings.PromptsPerRun)) return false;
        _shownThisRun++;
        ShownCount++;
        Current = RatingPopup.Build(_engine, this);
        return true;
    }

    internal void Answered(RatingPopup popup, int stars)
    {
        if (stars > 0)
        {
            _engine.Prefs.SetInt(RatedKey, 1);
            _engine.Log.Info($"[Rating] rated {stars} of 5 for '{(PlayStoreId.Length > 0 ? PlayStoreId : AppStoreId)}'");
        }
        if (Current == popup) Current = null;
        _engine.Destroy(popup.SceneObject);
    }
}
