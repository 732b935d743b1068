using Keykeepers.Platform.App;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Net;
using Plexa.Services;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The engine's network reachability on the desktop, from the SDK's backend, asked every
/// <see cref="Interval"/> seconds of real time: reachable while it answers (any HTTP status) or its
/// host refuses the connection (the network works, only the server is down: a single-player game
/// is not locked for that, the analytics outbox covers it); unreachable when nothing answers at
/// all (a timeout, an unknown host, no route). It only probes when the run names a backend
/// (--backend or --dev); otherwise the network counts as there. --offline forces it off.
/// </summary>
public sealed class ReachabilityProbe
{
    public const float Interval = 5f;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    readonly Engine _engine;
    readonly bool _probes;
    string? _url;
    WebRequest? _probe;
    float _nextAt;

    public ReachabilityProbe(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        if (options.Offline)
        {
            engine.Application.InternetReachability = NetworkReachability.NotReachable;
            engine.Log.Info("[Desktop] --offline: the network counts as unreachable");
            return;
        }
        _probes = options.Backend != null || options.Development;
    }

    /// <summary>Called before each frame: takes a finished probe's answer and starts the next one when due.</summary>
    public void Poll()
    {
        if (!_probes) return;
        // The scene's request manager knows the base once the SDK has woken.
        _url ??= _engine.FindObjectOfType<RequestManager>()?.GetUrlEmpty("");
        if (_url == null) return;
        if (_probe is { IsDone: true } done)
        {
            _probe = null;
            var reachable = done.StatusCode > 0 || done.Refused;
            var now = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            if (_engine.Application.InternetReachability != now)
                _engine.Log.Info($"[Desktop] the backend {(reachable ? "can be reached" : "cannot be reached")}: network {(reachable ? "reachable" : "unreachable")}");
            _engine.Application.InternetReachability = now;
        }
        if (_probe != null || _engine.Time.UnscaledNow < _nextAt) return;
        _nextAt = _engine.Time.UnscaledNow + Interval;
        _probe = WebRequest.Get(_url, Timeout);
    }
}
