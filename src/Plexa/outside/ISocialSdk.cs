namespace Plexa.Outside;

/// <summary>The social SDK (<see cref="OutsideServices.Social"/>): initialisation, app activation, and its screens covering the game.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises, then calls <paramref name="initCallback"/>; <paramref name="onHideGame"/> hears the SDK cover (false) and uncover (true) the game.</summary>
    void Init(Action initCallback, Action<bool> onHideGame);

    void ActivateApp();
}
