using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

namespace Keykeepers.Game.Presentation;

/// <summary>
/// The winning blow in slow motion: when the level is won the time manager drops the time scale,
/// and the win menu is held back until the scale has eased back to normal. Under a full-screen ad
/// game time is the ad's (frozen): then there is no slow motion, as it would undo the freeze, and
/// the menu shows at once. The rating prompt's wait for the result starts when the menu shows.
/// </summary>
public class WinSlowMotion : VelBehaviour
{
    public TimeManager timeManager = null!;
    Flow.Game? _game;
    Action<States>? _onState;
    MenuWin? _held;
    PlayTally? _tally;

    /// <summary>The slow motion of the last win is still playing.</summary>
    public bool IsPlaying => _held != null;

    protected override void Start()
    {
        _game = GAME;
        _tally = PlayTally.Of(this);
        if (_game != null) _game.onStateChange += _onState ??= OnStateChange;
        // The rating prompt waits for the result to have been seen, and the result waits for this.
        if (VELMANAGER?.rateManager is { } rating) rating.IsResultHeld = () => IsPlaying;
    }

    protected override void OnDestroyNotQuitting()
    {
        if (_game != null && _onState != null) _game.onStateChange -= _onState;
    }

    void OnStateChange(States state)
    {
        if (state != States.Win)
        {
            _held = null;
            return;
        }
        if (timeManager == null || Managers.Ads?.IsInterstitialOrRewardedVisible() == true) return;
        timeManager.DoSlowMotion();
        _tally?.CountSlowMotion();
        _held = _game?.menuWin;
    }

    /// <summary>Asked by the win menu when it is about to show: true keeps it back until the moment is over.</summary>
    public bool HoldsBack(MenuWin menu) => _held == menu && timeManager.IsSlowMotion;

    protected override void Update()
    {
        if (_held == null || timeManager.IsSlowMotion) return;
        var menu = _held;
        _held = null;
        if (_game is { state: States.Win }) menu.Display();
    }
}
