using System.Globalization;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Storage;
using Plexa.Feedback;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// The SDK root. It wakes before everything else, finds its managers among its children once,
/// counts launches and started games, queues the launch milestones for attribution, and is the
/// one place the game reports the start and end of a level.
/// </summary>
[ExecutionOrder(-20)]
public sealed class VelManager : BaseManager
{
    public const string PLAYER_LAUNCH_COUNT = "VEL_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "VEL_PLAYER_GAME_COUNT";
    public const string PLAYER_FIRST_DAY = "VEL_PLAYER_FIRST_DAY";
    public const string PLAYER_RETENTION_D = "VEL_PLAYER_RETENTION_D";
    public const string NO_DATE = "NoDate";

    // Invariant calendar form: the stored day reads back the same whatever the device's culture.
    const string FirstDayFormat = "yyyy-MM-dd";

    // The live root of a scene: kept per engine, so two scenes in one process each have their own.
    static readonly ServiceSlot<VelManager> InstanceSlot = new(nameof(VelManager) + ".instance");

    /// <summary>The live SDK root of <paramref name="engine"/>'s scene, or null.</summary>
    public static VelManager? InstanceIn(Engine engine) => engine.Services.Get(InstanceSlot);

    VelManager? instance
    {
        get => InstanceIn(Engine);
        set => Engine.Services.Set(InstanceSlot, value);
    }

    /// <summary>What the host asked of the SDK for this run; set before the creation step.</summary>
    public SdkOptions options { get; set; } = new();

    public bool HasGameStarted { get; private set; }
    public VelConfig velConfig = null!;
    public ABTestingManager? abTestingManager;
    public AnalyticsManager? analyticsManager;
    public RequestManager? requestManager;
    public VelDataManager? dataManager;
    public AdsManager? adsManager;
    public GdprManager? gdprManager;
    public MmpManager? mmpManager;
    public SoundManager? soundManager;
    public VibrationManager? vibrationManager;
    public SettingManager? settingManager;
    public I18nManager? i18nManager;
    public FBManager? fbManager;
    public NoInternetManager? noInternetManager;
    public PushNotificationManager? pushNotificationManager;
    public RateManager? rateManager;

    /// <summary>The managers above as one view, for the components under this root.</summary>
    internal SdkManagers managers { get; }

    public VelManager() => managers = new SdkManagers(this);

    /// <summary>Attribution events waiting for the attribution services.</summary>
    public MmpEventQueue mmpEvents { get; } = new();

    /// <summary>The calendar clock of the day-based milestones and the first-launch time; tests set it before the creation step.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    PlayerPrefs Prefs => Engine.Prefs;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            // Deactivating first keeps the children of the second root from ever waking.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        instance = this;
        base.Awake();
        velConfig = velConfig?.Bind(Engine) ?? VelConfig.Create(Engine);
        Config = velConfig;
        FindManagers();
        requestManager?.ApplySettings(velConfig.Settings, options);
        PartnerKeys.Tell(Engine, velConfig);
        mmpEvents.Attach(Prefs, Engine.Log.Warning);
        if (mmpManager != null) mmpManager.OnMmpsInit += DeliverMmpEvents;
        Prefs.SetInt(PLAYER_LAUNCH_COUNT, GetPlayerLaunchCount() + 1);
        CheckMmpLaunchCountEvent();
        CheckMmpRetentionEvent();
        if (!Engine.Application.IsEditor && !Engine.Application.IsDevelopmentBuild)
        {
            velConfig.activeLogs = VelLogCategories.None;
            velConfig.ABDebugLog = false;
        }
        Engine.Log.Info("[Plexa] VelManager : Initialize !");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        rateManager?.OnGameStarted();
        analyticsManager?.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed(levelComplete);
        rateManager?.OnGameFinished(levelComplete);
    }

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0);

    public int GetPlayerGameCount() => Prefs.GetInt(PLAYER_GAME_COUNT, 0);

    /// <summary>Hands an attribution event on; it waits in <see cref="mmpEvents"/> until a wrapper takes it.</summary>
    public void SendMmpEvent(string eventName)
    {
        mmpEvents.Queue(eventName);
        if (mmpManager is { IsInit: true }) DeliverMmpEvents();
    }

    void FindManagers()
    {
        dataManager = GetComponentInChildren<VelDataManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();
        requestManager = GetComponentInChildren<RequestManager>();
        soundManager = GetComponentInChildren<SoundManager>();
        vibrationManager = GetComponentInChildren<VibrationManager>();
        // The settings panel waits hidden until the home menu shows it.
        settingManager = GetComponentInChildren<SettingManager>(includeInactive: true);
        i18nManager = GetComponentInChildren<I18nManager>();
        fbManager = GetComponentInChildren<FBManager>();
        noInternetManager = GetComponentInChildren<NoInternetManager>();
        pushNotificationManager = GetComponentInChildren<PushNotificationManager>();
        rateManager = GetComponentInChildren<RateManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        gdprManager = GetComponentInChildren<GdprManager>();
        mmpManager = GetComponentInChildren<MmpManager>();
        // Interstitial pacing waits while the rating prompt is on screen.
        if (adsManager != null && rateManager != null) adsManager.IsRatingShown = rateManager.IsShow;
    }

    void DeliverMmpEvents()
    {
        if (mmpManager == null) return;
        mmpEvents.Deliver(mmpManager.SendEvent, MarkMilestoneSent);
    }

    /// <summary>A retention milestone counts as sent only once a wrapper has taken it, so a launch without attribution leaves it to the next.</summary>
    void MarkMilestoneSent(string eventName)
    {
        const string retention = "retention_d";
        if (eventName.StartsWith(retention, StringComparison.Ordinal)) Prefs.SetInt(PLAYER_RETENTION_D + eventName[retention.Length..], 1);
    }

    void CheckMmpLaunchCountEvent()
    {
        if (GetPlayerLaunchCount() == 20) mmpEvents.Queue("20_game_launch");
    }

    void CheckMmpRetentionEvent()
    {
        const int d = 1;
        if (IsTodayEventSent(d)) return;
        if (!IsPlayerRetentionDay(d)) return;
        mmpEvents.Queue("retention_d" + d.ToString(CultureInfo.InvariantCulture));
    }

    bool IsTodayEventSent(int day) =>
        Prefs.GetInt(PLAYER_RETENTION_D + day.ToString(CultureInfo.InvariantCulture), 0) == 1;

    bool IsPlayerRetentionDay(int day)
    {
        var firstDay = GetPlayerFirstDay();
        if (!DateTime.TryParseExact(firstDay, FirstDayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first))
        {
            Engine.Log.Warning($"[Plexa] VelManager : stored first day '{firstDay}' is not a date; no retention event.");
            return false;
        }
        return first.AddDays(day).Date == UtcNow().Date;
    }

    string GetPlayerFirstDay()
    {
        var stored = Prefs.GetString(PLAYER_FIRST_DAY, NO_DATE);
        if (stored != NO_DATE) return stored;
        var today = UtcNow().ToString(FirstDayFormat, CultureInfo.InvariantCulture);
        Prefs.SetString(PLAYER_FIRST_DAY, today);
        return today;
    }
}
