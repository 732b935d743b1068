using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>Configures the rating prompt with the store identifiers and shows it after a won level when the game asks for it.</summary>
[ExecutionOrder(-10)]
public sealed class RateManager : BaseManager
{
    protected override void Start()
    {
        var config = Config;
        if (!config.RateBoxShow) return;
        Engine.Rating.AppStoreId = config.appleId;
        Engine.Rating.PlayStoreId = config.GetAndroidId();
    }

    /// <summary>True while the rating prompt is on screen; interstitials wait for it.</summary>
    public bool IsShow() => Engine.Rating.Current is { IsDestroyed: false };

    public void OnGameFinished(bool levelComplete)
    {
        if (Config.RateBoxShow && levelComplete) Show(false);
    }

    /// <summary>Unforced, the prompt follows its own display conditions; forced, it shows regardless.</summary>
    public void Show(bool force) => Engine.Rating.Show(force);
}
