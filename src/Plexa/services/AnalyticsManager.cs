using System.Globalization;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Net;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// One analytics document per play session: the manager keeps the session's bookkeeping and hands
/// the document to <see cref="SessionDelivery"/> when the session ends. The open session is also
/// checkpointed at every game start and finish and every <see cref="CheckpointInterval"/> seconds,
/// so a run that is killed loses at most its last seconds; a game still being played when the
/// application pauses moves on to the next session, where its finish is reported.
/// </summary>
[ExecutionOrder(-10)]
public sealed class AnalyticsManager : BaseManager
{
    /// <summary>Logs the session document on every <see cref="DebugSession"/>; off unless a test or a developer turns it on.</summary>
    public bool SHOW_DEBUG;
    public const int TIME_LOAD_NB = 10;

    /// <summary>Most seconds of play between two checkpoints of the open session.</summary>
    public const double CheckpointInterval = 30;

    bool _onStart;
    AppData? _appData;
    GameData? _gameD;
    float _gamePlaytime;
    float _sessionPlaytime;
    float _timeLoad;
    int _timeNb;
    float _fpsNoAdsTime;
    int _fpsNoAdsNb;
    float _fpsAdsTime;
    int _fpsAdsNb;

    SessionDelivery? _delivery;
    double _checkpointAt;

    /// <summary>
    /// How long the quit step waits for the backend to accept what is still to send. A backend
    /// that never answers must not hold the quit beyond two seconds in all, the rest of the quit
    /// and the process's own exit included; what is not accepted stays in the outbox.
    /// </summary>
    public TimeSpan QuitWait { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Made on first use: the quit step may need it before the start step ever ran.</summary>
    public SessionDelivery Delivery => _delivery ??= new SessionDelivery(OutboxDirectory(), PostSession, Engine.Log);
    public SessionOutbox Outbox => Delivery.Outbox;
    public bool IsPosting => Delivery.IsPosting;

    RequestManager? Requests => Managers.Requests;

    protected override void Start()
    {
        _appData ??= BuildAppData();
        SessionStart();
        _onStart = true;
        Delivery.RetryNow(Time.UnscaledNowAsDouble);
    }

    protected override void Update()
    {
        MeasureFrame(Time.UnscaledDeltaTime);
        var now = Time.UnscaledNowAsDouble;
        if (_appData?.session != null && now >= _checkpointAt) Checkpoint();
        Delivery.Update(now);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart) return;
        if (paused)
        {
            SessionEnd(carryGame: true);
            return;
        }
        SessionStart();
        Delivery.RetryNow(Time.UnscaledNowAsDouble);
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SessionEnd();
        FlushOnQuit(QuitWait);
    }

    /// <summary>
    /// Posts what the outbox holds, blocking up to <paramref name="max"/>; true when everything was
    /// accepted. The quit step calls this itself; a host may call it again with its own limit.
    /// </summary>
    public bool FlushOnQuit(TimeSpan max) => Delivery.FlushOnQuit(max, Time.UnscaledNowAsDouble);

    public SessionData GetSession()
    {
        var app = _appData ??= BuildAppData();
        if (app.session == null)
        {
            app.session = new SessionData();
            _sessionPlaytime = Time.Now;
            _checkpointAt = Time.UnscaledNowAsDouble + CheckpointInterval;
            app.session.key = CreateGUIDV4();
            app.session.bundleID = Engine.Application.Identifier;
            app.session.mmp = GetMMP();
            app.session.mediation = "APPLOVIN";
            app.session.installerName = "";
        }
        app.session.tenjin = Managers.Mmp?.tenjinManager?.tenjinData;
        return app.session;
    }

    public void SessionStart()
    {
        if (_appData?.session != null) return;
        GetSession();
        DebugSession();
    }

    public void SessionEnd() => SessionEnd(carryGame: false);

    /// <summary>
    /// Ends the session and hands its document to the delivery. With <paramref name="carryGame"/>
    /// (a pause) the game in progress leaves this session for the next one, which begins at once, so
    /// its finish is reported there rather than lost; at quit it is sent as started.
    /// </summary>
    public void SessionEnd(bool carryGame)
    {
        var session = _appData?.session;
        if (session == null) return;
        var carried = carryGame ? _gameD : null;
        if (carried != null && session.games.Remove(carried)) session.nb_start -= 1;
        _appData!.device_advertising_id = Requests?.GetDeviceAdvertisingId() ?? "";
        FillSession(session);
        var games = session.games;
        // Only the game still running has no duration yet; a carried one has left this session.
        if (carried == null && games.Count > 0 && games[^1].playtime == 0) games[^1].playtime = GetPlaytime(_gamePlaytime);
        if (MayMeasure()) Delivery.Close(session.key!, GetAppJson());
        DebugSession();
        _appData.session = null;
        _gameD = null;
        if (carried != null) Carry(carried);
    }

    public void OnGameStarted(int level)
    {
        if (_gameD != null) _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level };
        _gamePlaytime = Time.Now;
        var session = GetSession();
        session.games.Add(_gameD);
        session.nb_start += 1;
        DebugSession();
        Checkpoint();
    }

    public void OnGameFinished(bool win, float score)
    {
        if (_gameD == null) return;
        _gameD.score = score;
        _gameD.playtime = GetPlaytime(_gamePlaytime);
        var session = GetSession();
        session.nb_start -= 1;
        if (win) { _gameD.status = "WIN"; session.nb_win += 1; }
        else { _gameD.status = "LOSE"; session.nb_lose += 1; }
        _gameD = null;
        DebugSession();
        Checkpoint();
    }

    /// <summary>
    /// Keeps the open session's document as it would be sent now, in place of its previous
    /// checkpoint. The running game's duration is written for the copy only: the session's own
    /// record stays open for its finish.
    /// </summary>
    public void Checkpoint()
    {
        _checkpointAt = Time.UnscaledNowAsDouble + CheckpointInterval;
        var session = _appData?.session;
        if (session == null || !MayMeasure()) return;
        _appData!.device_advertising_id = Requests?.GetDeviceAdvertisingId() ?? "";
        FillSession(session);
        var running = _gameD;
        if (running != null) running.playtime = GetPlaytime(_gamePlaytime);
        try { Delivery.Checkpoint(session.key!, GetAppJson()); }
        finally { if (running != null) running.playtime = 0; }
    }

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out var count) ? count + amount : amount;
        DebugSession();
    }

    public void AddCustomEvent(int key, int amount)
    {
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
        if (VELMANAGER == null) return "";
        return Config.MmpAdjust ? "ADJUST" : Config.MmpTenjin ? "TENJIN" : "";
    }

    public float GetFps() => Rate(_fpsAdsNb + _fpsNoAdsNb, _fpsAdsTime + _fpsNoAdsTime);
    public float GetFpsNoAds() => Rate(_fpsNoAdsNb, _fpsNoAdsTime);
    public float GetFpsAds() => Rate(_fpsAdsNb, _fpsAdsTime);

    public int GetPlaytime(float t) => (int)((Time.Now - t) * 1000f);

    public string GetUrlEmpty(string action) => Managers.Requests?.GetUrlEmpty("analytics/" + action) ?? "";

    public string GetAppJson() => Json.ToJson(_appData);
    public string GetSessionJson() => Json.ToJson(GetSession());

    public static string CreateGUIDV4() => Guid.NewGuid().ToString("D");

    public void DebugSession()
    {
        if (SHOW_DEBUG) Engine.Log.Info("DebugSession " + SensitiveText.MaskIdentifiers(GetSessionJson()));
    }

    AppData BuildAppData()
    {
        var device = Engine.Application.Device;
        var requests = Requests;
        return new AppData
        {
            device_key = requests?.GetDeviceKey() ?? Config.deviceKey ?? "",
            device_advertising_id = requests?.GetDeviceAdvertisingId() ?? "",
            device_model = device.Model,
            device_os_version = device.OperatingSystem,
            device_memory_size = device.SystemMemoryMb,
            device_processor_count = device.ProcessorCount,
            // The engine reports no processor frequency on desktop.
            device_processor_frequency = 0,
            device_processor_type = device.ProcessorType,
            device_platform = 2,
            game_key = requests?.GetGameKey() ?? Config.gameVelId ?? "",
            game_version = Engine.Application.Version,
            game_ab_testing = requests?.GetGameAbTesting() ?? Managers.AbTesting?.GetPlayerSample() ?? "",
            sdk_version = VelConfig.VERSION,
        };
    }

    void FillSession(SessionData session)
    {
        session.is_first = velManager?.IsFirstTimeAppLaunched() ?? false;
        var ads = velManager?.adsManager;
        session.is_consent_flow_shown = ads?.isConsentFlowShown ?? false;
        session.consent_flow_status = ads?.consentFlowStatus ?? 0;
        session.playtime = GetPlaytime(_sessionPlaytime);
        session.time_load = (int)MathF.Round(_timeLoad);
        session.time_ads = (int)MathF.Round(_fpsAdsTime);
        session.time_no_ads = (int)MathF.Round(_fpsNoAdsTime);
        session.fps = (int)GetFps();
        session.fps_ads = (int)GetFpsAds();
        session.fps_no_ads = (int)GetFpsNoAds();
        session.app_tracking_status = ads?.GetAppTrackingStatus() ?? "";
        session.push_notif_status = Managers.PushNotifications?.GetStatus() ?? "";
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

    bool IsFullScreenAdVisible() => velManager?.adsManager is { } ads && (ads.rewardedVisible || ads.interstitialVisible);

    static float Rate(int frames, float seconds) =>
        frames == 0 || seconds == 0f ? 0f : MathF.Round(frames / seconds);

    /// <summary>The next session begins with the game the pause interrupted, still running from its own start.</summary>
    void Carry(GameData game)
    {
        var session = GetSession();
        session.games.Add(game);
        session.nb_start += 1;
        _gameD = game;
        Checkpoint();
    }

    WebRequest? PostSession(string json, Action<WebRequest> finished) =>
        MayMeasure() ? Requests?.SendPost(GetUrlEmpty("session"), json, finished) : null;

    /// <summary>
    /// A player who refused analytics is not measured: no document is handed to the delivery or
    /// sent, and what it kept is discarded rather than held for a later answer.
    /// </summary>
    bool MayMeasure()
    {
        if (Managers.Data?.GetGdprAnalytics() != false) return true;
        Delivery.DiscardAll();
        return false;
    }

    string? OutboxDirectory()
    {
        var data = Engine.Application.DataDirectory;
        return data == null ? null : Path.Combine(data, SessionOutbox.FolderName);
    }
}
