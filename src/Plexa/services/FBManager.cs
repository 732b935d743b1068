using Keykeepers.Platform.Scene;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>
/// Starts the social SDK when the game has an app id for it, reports app activation, and freezes
/// the game while the SDK's own screens cover it. Uncovering restores the time scale from before
/// the cover, so an ad's freeze or a slow motion running underneath is not cut short.
/// </summary>
[ExecutionOrder(-10)]
public sealed class FBManager : BaseManager
{
    bool _isEnable;
    bool _hidden;
    float _scaleBeforeHide = 1f;

    public bool IsEnabled => _isEnable;

    ISocialSdk? _social;

    // The social SDK the host registered, taken from the engine once.
    ISocialSdk Social => _social ??= OutsideServices.FindSocial(Engine);

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        if (string.IsNullOrEmpty(config.FbAppId))
        {
            PartnerKeys.PartnerSays(Engine, "[Plexa][CONFIG]FBManager : FbAppId is empty, the social SDK is not initialised.");
            return;
        }
        _isEnable = true;
        if (Social.IsInitialized) InitCallback();
        else Social.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        if (!_isEnable) return;
        if (Social.IsInitialized) Social.ActivateApp();
        else Engine.Log.Warning("[Plexa] FBManager : the social SDK failed to initialise");
    }

    public void OnHideGame(bool isGameShown)
    {
        if (!_isEnable) return;
        if (!isGameShown)
        {
            if (_hidden) return;
            _hidden = true;
            _scaleBeforeHide = Time.TimeScale;
            Time.TimeScale = 0f;
            return;
        }
        if (!_hidden) return;
        _hidden = false;
        Time.TimeScale = _scaleBeforeHide;
    }
}
