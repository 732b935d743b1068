using System.Globalization;
using System.Text;
using Keykeepers.Platform.Net;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// The SDK's only transport to the publisher's backend: builds the backend URLs, starts GET and
/// JSON POST requests and hands each answer to its caller on the main thread, at most one
/// completion per frame. The bases come from the build's settings; the host may point every request
/// at another backend through <see cref="SdkOptions.Backend"/>, or a caller with <see cref="UseBackend"/>.
/// </summary>
[ExecutionOrder(-10)]
public sealed class RequestManager : BaseManager
{
    public delegate void OnComplete(string? json);

    /// <summary>
    /// The production base until a store build's URL_PROD setting names the real one: the local
    /// backend the README starts, so a first run posts to a server that can exist and its privacy
    /// page is one that backend serves.
    /// </summary>
    public const string DEFAULT_URL_PROD = "http://127.0.0.1:3000/v";
    public const string DEFAULT_URL_DEV = "http://127.0.0.1:3000/v";
    public const int VERSION = 6;

    public string URL_PROD { get; set; } = DEFAULT_URL_PROD;
    public string URL_DEV { get; set; } = DEFAULT_URL_DEV;
    public bool DEV_MODE { get; set; }

    /// <summary>When set, the base of every URL, development and production alike (the host's --backend).</summary>
    public string? OverrideBase { get; private set; }

    readonly List<Tracked> _requests = new();

    /// <summary>Requests in flight whose caller wants the answer.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>Requests whose answer (or failure) is in, waiting for their frame to be handed over.</summary>
    internal int AnsweredCount => _requests.Count(t => t.Request.IsDone);

    /// <summary>Deadline of each request; null keeps the web requests' own default.</summary>
    public TimeSpan? Timeout { get; set; }

    protected override void Update() => CompleteOne();

    /// <summary>
    /// Points every backend URL at <paramref name="baseUrl"/>, given as the SDK base
    /// ("http://127.0.0.1:3000/v") or as the server root ("http://127.0.0.1:3000/"), to which "v" is
    /// added. Null or "" removes the override. False, and nothing changed, for anything but an http(s) URL.
    /// </summary>
    public bool UseBackend(string? baseUrl)
    {
        if (string.IsNullOrEmpty(baseUrl)) { OverrideBase = null; return true; }
        var normalised = NormaliseBase(baseUrl);
        if (normalised == null) return false;
        OverrideBase = normalised;
        return true;
    }

    /// <summary>The SDK base for a server root or an SDK base; null for anything but an absolute http(s) URL.</summary>
    public static string? NormaliseBase(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        if (uri.AbsolutePath == "/") return uri.AbsoluteUri + "v";
        // "http://host/v/" is the same base as "http://host/v": the version follows the "v" directly.
        return baseUrl.TrimEnd('/');
    }

    /// <summary>
    /// Takes URL_PROD, URL_DEV and DEV_MODE from the build's settings, then what the host asked for:
    /// its --dev is never switched off here, and its backend, when usable, overrides every base.
    /// </summary>
    public void ApplySettings(SdkSettings settings, SdkOptions? options = null)
    {
        URL_PROD = NormaliseSetting(settings.Get(SdkSettings.URL_PROD)) ?? URL_PROD;
        URL_DEV = NormaliseSetting(settings.Get(SdkSettings.URL_DEV)) ?? URL_DEV;
        if (settings.GetBool(SdkSettings.DEV_MODE) == true || options?.Development == true) DEV_MODE = true;
        if (options?.Backend is { } backend && !UseBackend(backend))
            Engine.Log.Warning("[Plexa - Request] the host's backend is not an http(s) base URL; using the configured one.");
    }

    public int GetPlatform() => 2;
    public int GetDevicePlatform() => 2;
    public string GetGameKey() => Config.gameVelId ?? "";
    public string GetGameVersion() => Engine.Application.Version;
    public string GetGameAbTesting() => Managers.AbTesting?.GetPlayerSample() ?? "";
    public string GetDeviceKey() => Config.deviceKey ?? "";
    public string GetAdvertisingId() => Managers.Data?.GetAdvertisingId() ?? "";
    public string GetDeviceAdvertisingId() => GetAdvertisingId();

    /// <summary>The URL of <paramref name="path"/> on this manager's bases; <paramref name="prod"/> forces the production base.</summary>
    public string GetUrlEmptyStatic(string path, bool prod)
    {
        var version = VERSION.ToString(CultureInfo.InvariantCulture);
        if (OverrideBase != null) return OverrideBase + version + "/" + path;
        if (DEV_MODE && !prod) return URL_DEV + version + "/" + path;
        return URL_PROD + version + "/" + path;
    }

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>The URL with the common query; its values are escaped, <paramref name="gets"/> is appended as the caller wrote it.</summary>
    public string GetUrl(string path, string gets)
    {
        // The same URL asked again (a retry) is the one built last time, when nothing it is made of changed.
        var parts = UrlParts(path, gets);
        if (_lastUrl != null && _lastUrlParts.Equals(parts)) return _lastUrl;
        _lastUrlParts = parts;
        return _lastUrl = BuildUrl(path, gets);
    }

    /// <summary>
    /// False once the player has refused analytics or ads consent: requests then carry no device
    /// identifier at all (the pairs are left out, not emptied), so nothing they leave behind can be
    /// linked to this device or to its sessions.
    /// </summary>
    public bool MaySendDeviceIdentifiers() =>
        velManager?.dataManager is not { } data || (data.GetGdprAnalytics() && data.GetGdprAds());

    string? _lastUrl;
    (string, string, string?, bool, string, string, string, string, string, string, string) _lastUrlParts;

    (string, string, string?, bool, string, string, string, string, string, string, string) UrlParts(string path, string gets)
    {
        var identified = MaySendDeviceIdentifiers();
        return (path, gets, OverrideBase, DEV_MODE, URL_DEV, URL_PROD, GetGameKey(), GetGameVersion(), GetGameAbTesting(),
            identified ? GetDeviceKey() : "\0refused", identified ? GetAdvertisingId() : "");
    }

    string BuildUrl(string path, string gets)
    {
        var url = new StringBuilder(GetUrlEmpty(path));
        url.Append('?');
        Pair(url, "game_key", GetGameKey());
        Pair(url, "game_version", GetGameVersion());
        Pair(url, "game_ab_testing", GetGameAbTesting());
        Pair(url, "device_platform", "2");
        if (MaySendDeviceIdentifiers())
        {
            Pair(url, "device_key", GetDeviceKey());
            Pair(url, "device_advertising_id", GetAdvertisingId());
        }
        return url.Append(gets).ToString();
    }

    public void SendGet(string uri, OnComplete? action)
    {
        var request = WebRequest.Get(uri, Timeout);
        if (action != null) _requests.Add(new Tracked(request, action, null));
        if (LogsRequests) DebugLog("[GET] " + uri);
    }

    public void SendPost(string uri, string data, OnComplete? action)
    {
        var request = StartPost(uri, data);
        if (action != null) _requests.Add(new Tracked(request, action, null));
    }

    /// <summary>A POST whose caller wants the whole finished request (status included), delivered like any other completion.</summary>
    public WebRequest SendPost(string uri, string data, Action<WebRequest> finished)
    {
        var request = StartPost(uri, data);
        _requests.Add(new Tracked(request, null, finished));
        return request;
    }

    bool LogsRequests => Config.HasLog(VelLogCategories.PxRequests) == true;

    public void DebugLog(string message)
    {
        if (LogsRequests)
            Engine.Log.Info("[Plexa - Request]" + SensitiveText.ForLog(message));
    }

    WebRequest StartPost(string uri, string data)
    {
        var request = WebRequest.Post(uri, data, ContentTypeJson, Timeout);
        DebugLog("[POST] " + uri + " = " + data);
        return request;
    }

    static readonly Dictionary<string, string> ContentTypeJson = new() { ["Content-Type"] = "application/json" };

    /// <summary>
    /// Completes the first finished request. It leaves the list before its callback runs, so a
    /// callback that throws cannot come back on every later frame and hold up the others.
    /// </summary>
    void CompleteOne()
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var tracked = _requests[i];
            if (!tracked.Request.IsDone) continue;
            _requests.RemoveAt(i);
            Deliver(tracked);
            return;
        }
    }

    void Deliver(Tracked tracked)
    {
        var request = tracked.Request;
        try
        {
            if (tracked.Finished != null) tracked.Finished(request);
            else if (request.IsSuccess) tracked.Action!(request.Text);
            else
            {
                tracked.Action!(null);
                if (LogsRequests) DebugLog("[" + nameof(WebRequest) + "][ERROR] " + request.Url + " " + request.Error);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Error("[Plexa - Request] the callback of " + SensitiveText.ForLog(request.Url) + " failed: " + e);
        }
    }

    static void Pair(StringBuilder url, string key, string value) =>
        url.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value));

    static string? NormaliseSetting(string? value) => string.IsNullOrEmpty(value) ? null : NormaliseBase(value);

    readonly record struct Tracked(WebRequest Request, OnComplete? Action, Action<WebRequest>? Finished);
}
