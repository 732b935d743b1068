using Keykeepers.Platform.Scene;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>
/// Configures the rating prompt with the store identifiers and shows it after a won level when the
/// game asks for it: once the result has been on screen for <see cref="AFTER_WIN_DELAY"/> seconds,
/// or when the player leaves it sooner (<see cref="ShowPending"/>), so the player sees the win before
/// the prompt. A level started meanwhile drops it (it never covers play); a full-screen ad on screen
/// holds it until the ad is closed.
/// </summary>
[ExecutionOrder(-10)]
public sealed class RateManager : BaseManager
{
    /// <summary>Real seconds the win's result shows before the prompt.</summary>
    public const float AFTER_WIN_DELAY = 1.5f;

    float? _showAt;

    /// <summary>
    /// Whether the game still holds its win's result back behind a moment of its own; a waiting
    /// prompt's delay counts from when the result shows.
    /// </summary>
    public Func<bool> IsResultHeld { get; set; } = static () => false;

    /// <summary>True while a won level's prompt waits for its moment.</summary>
    public bool IsPending => _showAt != null;

    IRatingPrompt? _prompt;

    // The rating prompt the host registered, taken from the engine once.
    IRatingPrompt Prompt => _prompt ??= OutsideServices.FindRating(Engine);

    protected override void Start()
    {
        var config = Config;
        if (!config.RateBoxShow) return;
        Prompt.AppStoreId = config.appleId;
        Prompt.PlayStoreId = config.GetAndroidId();
    }

    /// <summary>True while the rating prompt is on screen; interstitials wait for it.</summary>
    public bool IsShow() => Prompt.IsShowing;

    public void OnGameFinished(bool levelComplete)
    {
        if (Config.RateBoxShow && levelComplete) _showAt = Time.UnscaledNow + AFTER_WIN_DELAY;
    }

    /// <summary>The player leaves the win's result before the prompt's moment: it shows now.</summary>
    public void ShowPending()
    {
        if (_showAt == null) return;
        _showAt = null;
        Show(false);
    }

    /// <summary>The next level began before the prompt's moment: it is not shown over play.</summary>
    public void OnGameStarted() => _showAt = null;

    protected override void Update()
    {
        if (_showAt == null) return;
        if (IsResultHeld())
        {
            _showAt = Time.UnscaledNow + AFTER_WIN_DELAY;
            return;
        }
        if (Time.UnscaledNow < _showAt) return;
        if (Managers.Ads?.IsInterstitialOrRewardedVisible() == true) return;
        _showAt = null;
        Show(false);
    }

    /// <summary>Unforced, the prompt follows its own display conditions; forced, it shows regardless.</summary>
    public void Show(bool force) => Prompt.Show(force);
}
