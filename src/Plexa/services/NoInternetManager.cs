using Keykeepers.Platform.App;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>The no-connection panel: hidden at creation, then shown or hidden from the engine's reachability whenever asked.</summary>
[ExecutionOrder(-10)]
public sealed class NoInternetManager : BaseManager
{
    public SceneObject? canvas;

    protected override void Awake()
    {
        base.Awake();
        canvas?.SetActive(false);
    }

    public void CheckInternet()
    {
        if (canvas == null) return;
        var offline = Engine.Application.InternetReachability == NetworkReachability.NotReachable;
        if (canvas.ActiveSelf != offline) canvas.SetActive(offline);
    }
}
