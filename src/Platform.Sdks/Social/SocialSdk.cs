using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Sdks.Social;

/// <summary>
/// Stand-in for the social SDK: initialisation with a completion callback and a hide-game
/// callback, the app-activation event, and <see cref="CoverGame"/>, through which a test (or a
/// host) plays the SDK's own screens covering and uncovering the game. Nothing leaves the process.
/// </summary>
public sealed class SocialSdk : ISocialSdk
{
    readonly Engine _engine;
    readonly SocialSdkSettings _settings;
    Action<bool>? _onHideGame;

    public bool IsInitialized { get; private set; }
    public int InitRequests { get; private set; }
    public int ActivationsLogged { get; private set; }

    internal SocialSdk(Engine engine, SocialSdkSettings settings)
    {
        _engine = engine;
        _settings = settings;
        IsInitialized = settings.StartInitialised;
    }

    /// <summary>Initialises, then calls <paramref name="initCallback"/>; <paramref name="onHideGame"/> hears the SDK cover (false) and uncover (true) the game.</summary>
    public void Init(Action initCallback, Action<bool> onHideGame)
    {
        InitRequests++;
        _onHideGame = onHideGame;
        IsInitialized = !_settings.FailInitialisation;
        initCallback();
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        ActivationsLogged++;
        _engine.Log.Info("[Social] app activation logged");
    }

    /// <summary>The SDK's own screen comes over the game (<paramref name="covered"/>) or goes away.</summary>
    public void CoverGame(bool covered) => _onHideGame?.Invoke(!covered);
}
