using System.Text.RegularExpressions;
using System.Collections;
using System.Numerics;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>
/// The game's one door to advertising. It starts the mediation (and attribution with it) when an
/// ad unit is configured, paces interstitials by a real-time countdown, shows rewarded ads and the
/// banner, freezes game time and pauses the music while a full-screen ad is up, and reports every
/// ad event and revenue to analytics and the player data. Every request completes exactly once:
/// a display failure or an ad that never reports its closing finishes the request as a close would.
/// </summary>
[ExecutionOrder(-10)]
public sealed partial class AdsManager : BaseManager, IReportContributor
{
    public const string NOT_INIT = "[Ads] not init";
    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    public const float LOAD_RETRY_DELAY = 2f;
    public const float LOADER_SPEED = -270f;

    /// <summary>Real seconds after a show request by which the ad must have closed; longer than any ad a player sits through.</summary>
    public const float FULL_SCREEN_WATCHDOG = 90f;

    public Image? iInterstitial;
    public Image? iLoader;
    public Image? iBanner;
    /// <summary>Reported in analytics; the consent flow is the mediation's, and nothing here changes it.</summary>
    public bool isConsentFlowShown { get; private set; }
    public int consentFlowStatus { get; private set; }
    public float delayInterstitialOverride = -1f;

    bool _rewardedVisible;
    bool _interstitialVisible;

    /// <summary>A rewarded ad is on screen; changes raise <see cref="FullScreenAdChanged"/>.</summary>
    public bool rewardedVisible => _rewardedVisible;

    /// <summary>An interstitial is on screen; changes raise <see cref="FullScreenAdChanged"/>.</summary>
    public bool interstitialVisible => _interstitialVisible;

    /// <summary>Raised after an interstitial or rewarded ad came on screen or went, with whether one is on screen now.</summary>
    public event Action<bool>? FullScreenAdChanged;
    public Action<bool>? aRewarded;
    public Action? aInterstitial;

    bool _finishRewarded;
    float _delayInterstitial;
    bool _isEnableRewarded;
    bool _isEnableInterstitial;
    bool _isEnableBanner;
    bool _bannerHide = true;
    bool _hasDataPrivacy;
    bool _canDisplayInterstitial;
    MediationConfiguration? _sdkConfiguration;
    float _onDisplayTimeScale = 1f;
    bool _interstitialPending;
    bool _rewardedPending;
    double _watchdogAt;
    Routine? _delayedShow;
    bool _started;
    bool _wired;
    int _interstitialsShown;
    int _rewardedsShown;
    int _bannerShows;

    /// <summary>Whether the rating popup is on screen; interstitials wait while it is.</summary>
    public Func<bool> IsRatingShown { get; set; } = () => false;

    public float delayInterstitial => _delayInterstitial;
    public bool hasDataPrivacy => _hasDataPrivacy;
    public bool IsMusicPausedForAd { get; private set; }

    /// <summary>The mediation key, a build setting (never shipped in the repository).</summary>
    public string SDK_KEY => Config.Settings.Get(SdkSettings.SDK_KEY) ?? "";

    /// <summary>The publisher's privacy page: the DATA_PRIVACY_URL setting, else the page the backend serves.</summary>
    public string DATA_PRIVACY_URL
    {
        get
        {
            var configured = Config.Settings.Get(SdkSettings.DATA_PRIVACY_URL);
            return string.IsNullOrEmpty(configured) ? Managers.Requests?.GetUrlEmpty("privacy") ?? "" : configured;
        }
    }

    IAdMediation? _sdk;

    // The mediation the host registered, taken from the engine once.
    IAdMediation Sdk => _sdk ??= OutsideServices.FindAds(Engine);
    VelDataManager? Data => VELMANAGER?.dataManager;
    AnalyticsManager? Analytics => VELMANAGER?.analyticsManager;

    protected override void Awake()
    {
        base.Awake();
        iBanner?.SceneObject.SetActive(false);
        iInterstitial?.SceneObject.SetActive(false);
        if (GetInterstitialKey() == "" && GetRewardedKey() == "" && GetBannerKey() == "")
        {
            LogNotInit();
            return;
        }
        Managers.Mmp?.Init();
        StartSdk();
    }

    protected override void Update()
    {
        if (iLoader != null)
        {
            var turn = Rotations.AngleAxis(LOADER_SPEED * Time.DeltaTime, Vector3.UnitZ);
            iLoader.Transform.LocalRotation *= turn;
        }
        if (_delayInterstitial > 0) _delayInterstitial -= Time.UnscaledDeltaTime;
        if (_watchdogAt > 0 && Time.UnscaledNowAsDouble >= _watchdogAt) Watchdog();
    }

    protected override void OnDestroy()
    {
        if (_started) Sdk.Initialized -= OnSdkInitialized;
        Wire(false);
        base.OnDestroy();
    }

    public string GetInterstitialKey() => Config.AndroidInterstitial ?? "";
    public string GetRewardedKey() => Config.AndroidRewarded ?? "";
    public string GetBannerKey() => Config.AndroidBanner ?? "";
    public string GetAmazonAppID() => Config.AmazonAndroidAppID ?? "";
    public string GetAmazonInterstitialKey() => Config.AmazonAndroidInterstitial ?? "";
    public string GetAmazonRewardedKey() => Config.AmazonAndroidRewarded ?? "";
    public string GetAmazonBannerKey() => Config.AmazonAndroidBanner ?? "";

    public float GetInterstitialDelay() => delayInterstitialOverride >= 0 ? delayInterstitialOverride : Config.InterstitialInterval;

    public bool IsInterstitial(bool force) =>
        _canDisplayInterstitial
        && _isEnableInterstitial
        && (_delayInterstitial <= 0 || force)
        && !IsRatingShown()
        && !_interstitialPending && !_rewardedPending
        && Sdk.IsInterstitialReady(GetInterstitialKey());

    /// <summary>
    /// Asks for an interstitial. <paramref name="action"/> runs exactly once: at once when none is
    /// shown (the result is then false), else when the ad is over.
    /// </summary>
    public bool ShowInterstitial(Action? action, float delai, bool force)
    {
        if (!IsInterstitial(force))
        {
            _canDisplayInterstitial = true;
            action?.Invoke();
            return false;
        }
        if (delai >= 0) iInterstitial?.SceneObject.SetActive(true);
        SetMusicPaused(true);
        aInterstitial = action;
        _interstitialPending = true;
        // Armed at the request, so a delayed show that never comes (game time held at 0) still ends.
        _watchdogAt = Time.UnscaledNowAsDouble + FULL_SCREEN_WATCHDOG + Math.Max(0f, delai);
        if (delai <= 0) ShowInterstitialNow();
        else _delayedShow = StartRoutine(ShowInterstitialAfter(delai));
        return true;
    }

    public bool IsRewardBasedVideo() => _isEnableRewarded && Sdk.IsRewardedReady(GetRewardedKey());

    /// <summary>Shows a rewarded ad; <paramref name="action"/> gets true once, after the ad, only if it was watched to its reward.</summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        if (!IsRewardBasedVideo() || _rewardedPending || _interstitialPending)
        {
            action?.Invoke(false);
            return false;
        }
        aRewarded = action;
        _rewardedPending = true;
        SetMusicPaused(true);
        _finishRewarded = false;
        _watchdogAt = Time.UnscaledNowAsDouble + FULL_SCREEN_WATCHDOG;
        Sdk.ShowRewarded(GetRewardedKey());
        return true;
    }

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            LogNotInit();
            return;
        }
        _bannerHide = hide;
        if (hide) Sdk.HideBanner(GetBannerKey());
        else Sdk.ShowBanner(GetBannerKey());
        iBanner?.SceneObject.SetActive(!hide);
    }

    /// <summary>The privacy entry point: the consent screens where consent applies, the privacy page elsewhere.</summary>
    public void DisplayGDPR()
    {
        var gdpr = VELMANAGER?.gdprManager;
        // Consent screens that were never built could not be closed, and the banner would stay hidden.
        if (!_hasDataPrivacy || gdpr is not { canvas: not null })
        {
            OpenPrivacyPage();
            return;
        }
        var hiddenHere = false;
        if (!_bannerHide)
        {
            HideBanner(true);
            hiddenHere = true;
        }
        gdpr.Show(() =>
        {
            InitConsent();
            if (!hiddenHere) return;
            HideBanner(true);
            HideBanner(false);
        });
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial(GetInterstitialKey());
    public void LoadRewardedAd() => Sdk.LoadRewarded(GetRewardedKey());

    public void TimeScaleOff()
    {
        _onDisplayTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public void TimeScaleOn() => Time.TimeScale = _onDisplayTimeScale;

    public void InitConsentAndAds()
    {
        InitConsent();
        InitAds();
    }

    public void InitConsent()
    {
        Sdk.SetHasUserConsent(Data?.GetGdprAds() ?? true);
        Sdk.SetIsAgeRestrictedUser(false);
    }

    public string GetAppTrackingStatus() => "";

    public AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => new()
    {
        revenue = (float)adInfo.Revenue,
        country_code = Sdk.Configuration?.CountryCode ?? _sdkConfiguration?.CountryCode,
        network_name = adInfo.NetworkName,
        network_placement = adInfo.NetworkPlacement,
        placement = adInfo.Placement,
        ad_unit_id = adInfo.AdUnitIdentifier,
        creative_id = adInfo.CreativeIdentifier,
    };

    public void AddToReport(IDictionary<string, object?> report)
    {
        report["interstitials"] = _interstitialsShown;
        report["rewarded"] = _rewardedsShown;
        report["banner"] = _bannerShows;
    }

    void StartSdk()
    {
        Sdk.UseBuildSettings(Config.Settings, () => Managers.Requests?.GetUrl("ads/request", ""), Engine.Log.Warning);
        Sdk.Initialized += OnSdkInitialized;
        _started = true;
        var key = SDK_KEY;
        if (key.Length > 0 && !IsSdkKey(key))
            Engine.Log.Warning($"[Ads] SDK_KEY ({SensitiveText.Mask(key)}) is not an 86-character key; the mediation may refuse it.");
        Sdk.SetSdkKey(key);
        Sdk.SetUserId(Config.deviceKey ?? "");
        Sdk.SetVerboseLogging(Config.HasLog(VelLogCategories.ApplovinMax) == true);
        Sdk.Initialize();
    }

    void OnSdkInitialized(MediationConfiguration configuration)
    {
        Sdk.Initialized -= OnSdkInitialized;
        _sdkConfiguration = configuration;
        if (configuration.ConsentDialogState == ConsentDialogState.Applies) _hasDataPrivacy = true;
        InitConsent();
        InitAds();
    }

    void InitAds()
    {
        Wire(true);
        if (GetBannerKey() != "")
        {
            _isEnableBanner = true;
            Sdk.CreateBanner(GetBannerKey());
            Sdk.SetBannerPlacement(GetBannerKey(), BANNER_PLACEMENT);
            if (Config.BannerDisplayOnInit == true) HideBanner(false);
        }
        if (GetInterstitialKey() != "")
        {
            _isEnableInterstitial = true;
            _delayInterstitial = GetInterstitialDelay();
            LoadInterstitial();
        }
        if (GetRewardedKey() != "")
        {
            _isEnableRewarded = true;
            LoadRewardedAd();
        }
    }

    /// <summary>Subscribes to (or leaves) the mediation's events; a destroyed manager must not hear them.</summary>
    void Wire(bool on)
    {
        if (_wired == on) return;
        _wired = on;
        var banner = Sdk.Banner;
        var inter = Sdk.Interstitial;
        var rewarded = Sdk.Rewarded;
        if (on)
        {
            banner.Clicked += OnBannerClicked; banner.Loaded += OnBannerLoaded; banner.RevenuePaid += OnBannerRevenue;
            inter.LoadFailed += OnInterstitialLoadFailed; inter.DisplayFailed += OnInterstitialDisplayFailed;
            inter.Displayed += OnInterstitialDisplayed; inter.Hidden += OnInterstitialHidden;
            inter.Clicked += OnInterstitialClicked; inter.RevenuePaid += OnInterstitialRevenue;
            rewarded.ReceivedReward += OnRewardReceived; rewarded.Hidden += OnRewardedHidden;
            rewarded.LoadFailed += OnRewardedLoadFailed; rewarded.DisplayFailed += OnRewardedDisplayFailed;
            rewarded.Displayed += OnRewardedDisplayed; rewarded.Clicked += OnRewardedClicked; rewarded.RevenuePaid += OnRewardedRevenue;
            return;
        }
        banner.Clicked -= OnBannerClicked; banner.Loaded -= OnBannerLoaded; banner.RevenuePaid -= OnBannerRevenue;
        inter.LoadFailed -= OnInterstitialLoadFailed; inter.DisplayFailed -= OnInterstitialDisplayFailed;
        inter.Displayed -= OnInterstitialDisplayed; inter.Hidden -= OnInterstitialHidden;
        inter.Clicked -= OnInterstitialClicked; inter.RevenuePaid -= OnInterstitialRevenue;
        rewarded.ReceivedReward -= OnRewardReceived; rewarded.Hidden -= OnRewardedHidden;
        rewarded.LoadFailed -= OnRewardedLoadFailed; rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        rewarded.Displayed -= OnRewardedDisplayed; rewarded.Clicked -= OnRewardedClicked; rewarded.RevenuePaid -= OnRewardedRevenue;
    }

    void OnBannerClicked(string unit, AdInfo info) => Analytics?.BannerClick();

    void OnBannerLoaded(string unit, AdInfo info)
    {
        _bannerShows++;
        Analytics?.BannerShow();
    }

    void OnBannerRevenue(string unit, AdInfo info) => Analytics?.GetSession().ads_banner.Add(OnAdRevenuePaidEvent(unit, info));

    void OnInterstitialLoadFailed(string unit, string error) => StartRoutine(AfterGameSeconds(LOAD_RETRY_DELAY, LoadInterstitial));

    void OnInterstitialDisplayFailed(string unit, string error)
    {
        Engine.Log.Warning("[Ads] the interstitial failed to display (" + error + "); the request goes on without it.");
        LoadInterstitial();
        CompleteInterstitial();
    }

    void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        FullScreenOpens(ref _interstitialVisible);
        _interstitialsShown++;
        Analytics?.InterstitialShow();
        Data?.IncrementInterstitialsNb();
    }

    void OnInterstitialHidden(string unit, AdInfo info)
    {
        LoadInterstitial();
        CompleteInterstitial();
    }

    void OnInterstitialClicked(string unit, AdInfo info) => Analytics?.InterstitialClick();

    void OnInterstitialRevenue(string unit, AdInfo info) => Analytics?.GetSession().ads_interstitial.Add(OnAdRevenuePaidEvent(unit, info));

    void OnRewardReceived(string unit, AdInfo info) => _finishRewarded = true;

    void OnRewardedHidden(string unit, AdInfo info)
    {
        LoadRewardedAd();
        CompleteRewarded();
    }

    void OnRewardedLoadFailed(string unit, string error) => StartRoutine(AfterGameSeconds(LOAD_RETRY_DELAY, LoadRewardedAd));

    void OnRewardedDisplayFailed(string unit, string error)
    {
        Engine.Log.Warning("[Ads] the rewarded ad failed to display (" + error + "); no reward.");
        LoadRewardedAd();
        CompleteRewarded();
    }

    void OnRewardedDisplayed(string unit, AdInfo info)
    {
        FullScreenOpens(ref _rewardedVisible);
        _rewardedsShown++;
        Analytics?.RewardedShow();
        Data?.IncrementRewardedsNb();
    }

    void OnRewardedClicked(string unit, AdInfo info) => Analytics?.RewardedClick();

    void OnRewardedRevenue(string unit, AdInfo info) => Analytics?.GetSession().ads_rewarded.Add(OnAdRevenuePaidEvent(unit, info));

    /// <summary>Ends the current interstitial request, however it ended: time, music and overlay back, countdown restarted, the caller's action run once.</summary>
    void CompleteInterstitial()
    {
        FullScreenCloses(ref _interstitialVisible);
        if (!_interstitialPending && aInterstitial == null) return;
        _interstitialPending = false;
        StopRoutine(_delayedShow);
        _delayedShow = null;
        StopWatchdogUnlessPending();
        SetMusicPaused(_rewardedPending);
        iInterstitial?.SceneObject.SetActive(false);
        // The countdown restarts before the action: an action that asks again at once must be paced too.
        _delayInterstitial = GetInterstitialDelay();
        var action = aInterstitial;
        aInterstitial = null;
        action?.Invoke();
    }

    void CompleteRewarded()
    {
        FullScreenCloses(ref _rewardedVisible);
        if (!_rewardedPending && aRewarded == null) return;
        _rewardedPending = false;
        StopWatchdogUnlessPending();
        SetMusicPaused(_interstitialPending);
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(_finishRewarded);
    }

    /// <summary>An ad that never reported its closing: finish its request as a close would, with a warning.</summary>
    void Watchdog()
    {
        _watchdogAt = 0;
        if (!_interstitialPending && !_rewardedPending && !IsInterstitialOrRewardedVisible()) return;
        Engine.Log.Warning($"[Ads] the full-screen ad did not close within {FULL_SCREEN_WATCHDOG:0} s; closing the request.");
        if (_interstitialPending || interstitialVisible)
        {
            LoadInterstitial();
            CompleteInterstitial();
        }
        if (_rewardedPending || rewardedVisible)
        {
            LoadRewardedAd();
            CompleteRewarded();
        }
    }

    void StopWatchdogUnlessPending()
    {
        if (!_interstitialPending && !_rewardedPending) _watchdogAt = 0;
    }

    /// <summary>Only the first of overlapping full-screen ads saves the time scale, so the frozen 0 is never what comes back.</summary>
    void FullScreenOpens(ref bool flag)
    {
        var wasVisible = IsInterstitialOrRewardedVisible();
        if (!wasVisible) _onDisplayTimeScale = Time.TimeScale;
        flag = true;
        Time.TimeScale = 0f;
        if (!wasVisible) FullScreenAdChanged?.Invoke(true);
    }

    void FullScreenCloses(ref bool flag)
    {
        if (!flag) return;
        flag = false;
        if (IsInterstitialOrRewardedVisible()) return;
        Time.TimeScale = _onDisplayTimeScale;
        FullScreenAdChanged?.Invoke(false);
    }

    void ShowInterstitialNow()
    {
        _delayedShow = null;
        _watchdogAt = Time.UnscaledNowAsDouble + FULL_SCREEN_WATCHDOG;
        Sdk.ShowInterstitial(GetInterstitialKey());
    }

    IEnumerator ShowInterstitialAfter(float delai)
    {
        yield return new WaitForSeconds(delai);
        ShowInterstitialNow();
    }

    static IEnumerator AfterGameSeconds(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// The music pauses while a full-screen ad is up and resumes when it goes, unless the player
    /// switched music off meanwhile (the sound manager's own gate). Only changes reach it, so an ad
    /// ending while another is still pending keeps the music paused.
    /// </summary>
    void SetMusicPaused(bool paused)
    {
        if (IsMusicPausedForAd == paused) return;
        IsMusicPausedForAd = paused;
        var sounds = VELMANAGER?.soundManager;
        if (paused) sounds?.PauseMusic();
        else sounds?.UnPauseMusic();
    }

    void OpenPrivacyPage()
    {
        var url = DATA_PRIVACY_URL;
        if (!Engine.Application.OpenUrl(url))
            Engine.Log.Warning("[Ads] the privacy page address is not an http(s) address; it is not opened.");
    }

    void LogNotInit()
    {
        if (Config != null) Config.LogWarning(NOT_INIT);
        else Engine.Log.Warning(NOT_INIT);
    }

    /// <summary>86 characters of letters, digits, '-' and '_'.</summary>
    public static bool IsSdkKey(string key) => SdkKey().IsMatch(key);

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKey();
}
