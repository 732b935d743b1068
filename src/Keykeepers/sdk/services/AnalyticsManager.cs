/*
 * Collects one play session at a time in _appData and posts it as JSON when the application pauses
 * or quits. Game and ad calls write into the session that GetSession creates on demand; SessionEnd
 * completes it, stores it in the outbox through Post and detaches it. SendPending puts the oldest
 * stored document in flight, one at a time, and OnPosted decides whether it leaves the outbox or
 * waits for a retry that Update starts. Start, resume and the quit flush go through the same
 * SendPending, so _inflight and the outbox are the state they share.
 */
using System.Diagnostics;
using System.Globalization;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Net;
using Keykeepers.Platform.Scene;
using Keykeepers.Sdk.Core;

namespace Keykeepers.Sdk.Services;

/// <summary>
/// One analytics document per play session, posted when the application pauses or quits. A
/// document is kept in the outbox before it is posted and leaves it only once the backend has
/// accepted it; what is left is posted again, oldest first, on the next start, on resume and after
/// a backoff. A refused document (a 4xx other than 408 and 429) is dropped with a warning.
/// </summary>
[ExecutionOrder(-10)]
public sealed class AnalyticsManager : BaseManager
{
    /// <summary>Logs the session document on every <see cref="DebugSession"/>; off unless a test or a developer turns it on.</summary>
    public bool SHOW_DEBUG;
    /// <summary>
    /// Number of first frames whose durations count as load time and stay out of the frame rate.
    /// </summary>
    public const int TIME_LOAD_NB = 10;
    public const float MaxRetryDelay = 60f;

    /// <summary>
    /// Set once Start has opened a session; until then OnApplicationPause ignores both pause and
    /// resume.
    /// </summary>
    bool _onStart;
    AppData? _appData;
    GameData? _gameD;
    /// <summary>
    /// This and _sessionPlaytime hold a start moment read from Time.Now, not a duration;
    /// GetPlaytime turns them into elapsed milliseconds.
    /// </summary>
    float _gamePlaytime;
    float _sessionPlaytime;
    float _timeLoad;
    int _timeNb;
    float _fpsNoAdsTime;
    int _fpsNoAdsNb;
    float _fpsAdsTime;
    int _fpsAdsNb;

    SessionOutbox? _outbox;
    /// <summary>
    /// The request under way; it and the entry it carries are set together in SendPending and
    /// cleared together in OnPosted.
    /// </summary>
    WebRequest? _inflight;
    SessionOutbox.Entry? _inflightEntry;
    /// <summary>
    /// Last backoff step in seconds: 0 until a post fails and again after one is accepted.
    /// FlushOnQuit reads it as the sign of a failed post.
    /// </summary>
    float _retryDelay;
    double _retryAt;

    /// <summary>How long the quit step waits for the backend to accept what is still to send.</summary>
    public TimeSpan QuitWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Opened on first use: the quit step may need it before the start step ever ran.</summary>
    public SessionOutbox Outbox => _outbox ??= new SessionOutbox(OutboxDirectory(), Engine.Log.Warning);
    public bool IsPosting => _inflight != null;

    RequestManager? Requests => velManager?.requestManager;

    protected override void Start()
    {
        // An event that came before this step may have built the data and opened a session
        // already; both are then kept.
        _appData ??= BuildAppData();
        SessionStart();
        _onStart = true;
        SendPending();
    }

    protected override void Update()
    {
        MeasureFrame(Time.UnscaledDeltaTime);
        // Starts the next document after an accepted one, or repeats a failed one once its backoff
        // has run out; OnPosted itself sends nothing.
        if (_inflight == null && Outbox.Count > 0 && Time.UnscaledNowAsDouble >= _retryAt) SendPending();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart) return;
        if (paused)
        {
            SessionEnd();
            return;
        }
        SessionStart();
        // Resuming ends the wait but keeps _retryDelay, so another failure goes on doubling from
        // where it was.
        _retryAt = 0;
        SendPending();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        // The session must be in the outbox before the flush looks there. If a pause has ended it
        // already, this call does nothing.
        SessionEnd();
        FlushOnQuit(QuitWait);
    }

    /// <summary>
    /// Posts what the outbox holds, blocking up to <paramref name="max"/>; true when everything was
    /// accepted. What is not accepted in time stays in the outbox for the next launch. The quit step
    /// calls this itself; a host may call it again with its own limit.
    /// </summary>
    public bool FlushOnQuit(TimeSpan max)
    {
        var clock = Stopwatch.StartNew();
        while (Outbox.Count > 0)
        {
            if (_inflight == null) SendPending();
            var request = _inflight;
            // The outbox holds something, so still having no request means there is no request
            // manager to send it.
            if (request == null) return false;
            // The limit covers the whole queue: with 2 s, a first post that takes 1.5 s leaves 0.5
            // s for the second.
            var left = max - clock.Elapsed;
            if (left <= TimeSpan.Zero || !request.Wait(left)) return false;
            // Handled here so the loop can go on at once; if the callback reports the same request
            // too, OnPosted ignores the second report.
            OnPosted(request);
            // A failure worth retrying leaves its document in the outbox, and looping on would
            // post it again without its backoff.
            if (_inflight != null || _retryDelay > 0) return false;
        }
        return true;
    }

    public SessionData GetSession()
    {
        var app = _appData ??= BuildAppData();
        // The event methods come through here too, so something recorded after SessionEnd opens a
        // new session instead of being lost.
        if (app.session == null)
        {
            app.session = new SessionData();
            _sessionPlaytime = Time.Now;
            app.session.key = CreateGUIDV4();
            app.session.bundleID = Engine.Application.Identifier;
            app.session.mmp = GetMMP();
            app.session.mediation = "APPLOVIN";
            app.session.installerName = "";
        }
        return app.session;
    }

    public void SessionStart()
    {
        if (_appData?.session != null) return;
        GetSession();
        DebugSession();
    }

    public void SessionEnd()
    {
        var session = _appData?.session;
        if (session == null) return;
        // The id held so far dates from BuildAppData or the previous session end, so it is read
        // afresh for this document.
        _appData!.device_advertising_id = Requests?.GetDeviceAdvertisingId() ?? "";
        FillSession(session);
        var games = session.games;
        // A game still running has no playtime yet; its time is taken up to this moment.
        if (games.Count > 0 && games[^1].playtime == 0) games[^1].playtime = GetPlaytime(_gamePlaytime);
        // The JSON is made from _appData, so the session must stay attached until here.
        // DebugSession also belongs before the reset: with SHOW_DEBUG on it would otherwise open a
        // new session through GetSession.
        Post(session.key!, GetAppJson());
        DebugSession();
        _appData.session = null;
        // A game cut off by the pause does not carry over: its later OnGameFinished finds no game
        // and returns.
        _gameD = null;
    }

    public void OnGameStarted(int level)
    {
        // A game left without a result gets its time up to now and stays counted in nb_start.
        if (_gameD != null) _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level };
        _gamePlaytime = Time.Now;
        var session = GetSession();
        session.games.Add(_gameD);
        session.nb_start += 1;
        DebugSession();
    }

    public void OnGameFinished(bool win, float score)
    {
        if (_gameD == null) return;
        _gameD.score = score;
        _gameD.playtime = GetPlaytime(_gamePlaytime);
        var session = GetSession();
        // nb_start counts games without a result: three started and two finished leave 1.
        session.nb_start -= 1;
        if (win) { _gameD.status = "WIN"; session.nb_win += 1; }
        else { _gameD.status = "LOSE"; session.nb_lose += 1; }
        _gameD = null;
        DebugSession();
    }

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out var count) ? count + amount : amount;
        DebugSession();
    }

    public void AddCustomEvent(int key, int amount)
    {
        // Keys 0 to 15 are accepted; others are ignored without a log line.
        if (key < 0 || key > 15) return;
        AddEvent("custom_event_" + key.ToString(CultureInfo.InvariantCulture), amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);
    public void InterstitialClick() => AddEvent("interstitial_click", 1);
    public void RewardedShow() => AddEvent("rewarded_show", 1);
    public void RewardedClick() => AddEvent("rewarded_click", 1);
    public void BannerShow() => AddEvent("banner_show", 1);
    public void BannerClick() => AddEvent("banner_click", 1);

    public void InAppBought(string id, float price, string isoCountryCode) =>
        GetSession().inApps.Add(new InAppData { id = id, price = price, iso_country_code = isoCountryCode });

    public string GetMMP()
    {
        var config = velManager?.velConfig;
        if (config == null) return "";
        // With both flags set, Adjust wins.
        return config.MmpAdjust ? "ADJUST" : config.MmpTenjin ? "TENJIN" : "";
    }

    /// <summary>
    /// Divides all frames by all the time rather than averaging the two separate rates.
    /// </summary>
    public float GetFps() => Rate(_fpsAdsNb + _fpsNoAdsNb, _fpsAdsTime + _fpsNoAdsTime);
    public float GetFpsNoAds() => Rate(_fpsNoAdsNb, _fpsNoAdsTime);
    public float GetFpsAds() => Rate(_fpsAdsNb, _fpsAdsTime);

    /// <summary>
    /// Whole milliseconds since t, the fraction cut off: from 12.5 to 15.0 gives 2500.
    /// </summary>
    public int GetPlaytime(float t) => (int)((Time.Now - t) * 1000f);

    public string GetUrlEmpty(string action) => velManager?.requestManager?.GetUrlEmpty("analytics/" + action) ?? "";

    public string GetAppJson() => Json.ToJson(_appData);
    public string GetSessionJson() => Json.ToJson(GetSession());

    public static string CreateGUIDV4() => Guid.NewGuid().ToString("D");

    public void DebugSession()
    {
        if (SHOW_DEBUG) Engine.Log.Info("DebugSession " + SensitiveText.MaskIdentifiers(GetSessionJson()));
    }

    /// <summary>
    /// Identifiers come from the request manager when there is one, then from the configuration or
    /// the A/B manager, and are empty otherwise.
    /// </summary>
    AppData BuildAppData()
    {
        var device = Engine.Application.Device;
        var requests = Requests;
        return new AppData
        {
            device_key = requests?.GetDeviceKey() ?? velManager?.velConfig?.deviceKey ?? "",
            device_advertising_id = requests?.GetDeviceAdvertisingId() ?? "",
            device_model = device.Model,
            device_os_version = device.OperatingSystem,
            device_memory_size = device.SystemMemoryMb,
            device_processor_count = device.ProcessorCount,
            // The engine reports no processor frequency on desktop.
            device_processor_frequency = 0,
            device_processor_type = device.ProcessorType,
            device_platform = 2,
            game_key = requests?.GetGameKey() ?? velManager?.velConfig?.gameVelId ?? "",
            game_version = Engine.Application.Version,
            game_ab_testing = requests?.GetGameAbTesting() ?? velManager?.abTestingManager?.GetPlayerSample() ?? "",
            sdk_version = VelConfig.VERSION,
        };
    }

    void FillSession(SessionData session)
    {
        session.is_first = velManager?.IsFirstTimeAppLaunched() ?? false;
        // Playtime goes out in milliseconds, the time_ fields below in whole seconds.
        session.playtime = GetPlaytime(_sessionPlaytime);
        session.time_load = (int)MathF.Round(_timeLoad);
        session.time_ads = (int)MathF.Round(_fpsAdsTime);
        session.time_no_ads = (int)MathF.Round(_fpsNoAdsTime);
        session.fps = (int)GetFps();
        session.fps_ads = (int)GetFpsAds();
        session.fps_no_ads = (int)GetFpsNoAds();
        session.app_tracking_status = "";
    }

    void MeasureFrame(float delta)
    {
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += delta;
            _timeNb++;
            return;
        }
        if (IsFullScreenAdVisible()) { _fpsAdsTime += delta; _fpsAdsNb++; }
        else { _fpsNoAdsTime += delta; _fpsNoAdsNb++; }
    }

    // No full-screen ad can be on screen until the ads manager is part of the SDK root.
    static bool IsFullScreenAdVisible() => false;

    /// <summary>
    /// Rounded to a whole rate: 300 frames in 5.1 s give 59. No frames or no time gives 0 instead
    /// of a division by zero.
    /// </summary>
    static float Rate(int frames, float seconds) =>
        frames == 0 || seconds == 0f ? 0f : MathF.Round(frames / seconds);

    void Post(string sessionKey, string json)
    {
        Outbox.Add(sessionKey, json);
        // With another document in flight this returns at once, and the new one waits in the
        // outbox for Update.
        SendPending();
    }

    void SendPending()
    {
        if (_inflight != null) return;
        var entry = Outbox.Oldest;
        var requests = Requests;
        if (entry == null || requests == null) return;
        _inflightEntry = entry;
        _inflight = requests.SendPost(GetUrlEmpty("session"), entry.Json, OnPosted);
    }

    void OnPosted(WebRequest request)
    {
        // Drops a report for a request already dealt with, such as one FlushOnQuit handled itself.
        if (request != _inflight) return;
        var entry = _inflightEntry!;
        // Cleared before the outcome is judged, so that every branch below leaves the way free for
        // the next post.
        _inflight = null;
        _inflightEntry = null;
        if (request.IsSuccess) { Accepted(entry); return; }
        if (IsWorthRetrying(request)) { ScheduleRetry(request); return; }
        Engine.Log.Warning($"[Plexa - Analytics] the backend refused session {entry.Name} ({request.Error} {request.Text}); it is dropped.");
        Outbox.Remove(entry);
    }

    void Accepted(SessionOutbox.Entry entry)
    {
        Outbox.Remove(entry);
        _retryDelay = 0;
        _retryAt = 0;
    }

    void ScheduleRetry(WebRequest request)
    {
        // Waits 1, 2, 4, 8, 16, 32 and then 60 s for as long as posts keep failing.
        _retryDelay = _retryDelay <= 0 ? 1f : MathF.Min(_retryDelay * 2f, MaxRetryDelay);
        _retryAt = Time.UnscaledNowAsDouble + _retryDelay;
        Engine.Log.Info($"[Plexa - Analytics] session post failed ({request.Error}); next try in {_retryDelay:0} s.");
    }

    /// <summary>
    /// A lost connection, a timeout, too many requests or a server error may pass with time; a 400
    /// or 404 is taken as final.
    /// </summary>
    static bool IsWorthRetrying(WebRequest request) =>
        request.Result == WebRequestResult.ConnectionError
        || request.StatusCode is 408 or 429 or >= 500;

    string? OutboxDirectory()
    {
        var data = Engine.Application.DataDirectory;
        // A null result makes the outbox keep its documents in memory.
        return data == null ? null : Path.Combine(data, SessionOutbox.FolderName);
    }
}
