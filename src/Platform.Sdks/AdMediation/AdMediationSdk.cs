using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// Our stand-in for an ad-mediation SDK: initialise, load / is-ready / show for interstitial and
/// rewarded units, and a banner that is created hidden and shown or hidden on request. Every
/// outcome is decided by <see cref="Settings"/> (latency, fill, display failure) and a random
/// source of its own seeded from them, and every event is raised during a later frame, on the
/// main thread, under the engine's real-time clock, so a run replays exactly. Full-screen ads and
/// the banner are drawn with the engine's UI (see <see cref="AdMediationDriver"/>).
/// </summary>
public sealed class AdMediationSdk : IAdMediation
{
    public const string NetworkName = "Keykeepers Demo Network";

    readonly Engine _engine;
    readonly List<Action> _queued = new();
    readonly List<Action> _raising = new();
    readonly List<AdUnitStatus> _units = new();
    readonly int[] _displayed = new int[3];
    Random _random;
    double? _initAt;
    AdMediationDriver? _driver;
    BannerState? _banner;

    public AdMediationSdk(Engine engine, AdMediationSettings? settings = null)
    {
        _engine = engine;
        Settings = settings ?? new AdMediationSettings();
        _random = new Random(Settings.Seed);
    }

    public AdMediationSettings Settings { get; }
    public AdUnitEvents Interstitial { get; } = new();
    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Banner { get; } = new();
    public event Action<MediationConfiguration>? Initialized;

    IAdUnitEvents IAdMediation.Interstitial => Interstitial;
    IAdUnitEvents IAdMediation.Rewarded => Rewarded;
    IAdUnitEvents IAdMediation.Banner => Banner;

    /// <summary>The build's settings drive this stand-in (see <see cref="AdMediationSetup"/>); the promotion address feeds its cards.</summary>
    public void UseBuildSettings(Plexa.Core.SdkSettings settings, Func<string?> promotionUrl, Action<string> warn)
    {
        AdMediationSetup.Apply(settings, Settings, warn);
        Settings.PromotionUrl ??= promotionUrl();
    }

    public bool IsInitialized { get; private set; }
    public MediationConfiguration? Configuration { get; private set; }
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool VerboseLogging { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Showing { get; private set; }
    public bool IsBannerVisible => _banner is { Visible: true, Loaded: true };
    public string? BannerPlacement => _banner?.Placement;
    public int BannerImpressions { get; private set; }

    /// <summary>The promoted game shown on the cards; the built-in one until the promotion address answers.</summary>
    public PromotedCreative Creative { get; } = new();

    /// <summary>The scene side: the driver object and its ad card and banner strip, made on first need.</summary>
    public AdMediationDriver Driver => _driver is { IsDestroyed: false } d ? d : _driver = AdMediationDriver.Create(_engine, this);

    public int DisplayedCount(AdFormat format) => _displayed[(int)format];

    /// <summary>Every ad unit the game has asked about, in the order it first did.</summary>
    public IReadOnlyList<AdUnitStatus> Units => _units;

    /// <summary>Bumped whenever a unit's state or the initialisation changes, so the debugging screen rewrites only then.</summary>
    public int StateVersion { get; private set; }

    public bool IsInitializing => _initAt != null;

    /// <summary>The mediation debugging screen: every setting and unit state on one panel, over everything else.</summary>
    public void ShowMediationDebugger() => Driver.Debugger.Open();

    public void SetSdkKey(string key) => SdkKey = key ?? "";
    public void SetUserId(string id) => UserId = id ?? "";
    public void SetVerboseLogging(bool verbose) => VerboseLogging = verbose;
    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        StateVersion++;
    }
    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    /// <summary>Starts initialising; <see cref="Initialized"/> follows after the configured latency. A second call does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized || _initAt != null) return;
        _random = new Random(Settings.Seed);
        _initAt = Now + Math.Max(0f, Settings.InitLatency);
        _ = Driver;
        if (Settings.PromotionUrl != null) Creative.Request(Settings.PromotionUrl);
        // Information, and only where someone develops: the SDK's host tells the player's run of its missing keys in one line.
        if (SdkKey.Length == 0 && (_engine.Application.IsDevelopmentBuild || _engine.Application.IsEditor))
            _engine.Log.Info("[Ad Mediation] no SDK key set: serving test ads only.");
    }

    public void LoadInterstitial(string unit) => Load(unit, AdFormat.Interstitial);
    public void LoadRewarded(string unit) => Load(unit, AdFormat.Rewarded);
    public bool IsInterstitialReady(string unit) => IsReady(unit, AdFormat.Interstitial);
    public bool IsRewardedReady(string unit) => IsReady(unit, AdFormat.Rewarded);
    public void ShowInterstitial(string unit) => Show(unit, AdFormat.Interstitial);
    public void ShowRewarded(string unit) => Show(unit, AdFormat.Rewarded);

    /// <summary>Creates the banner hidden at the bottom centre and loads its first ad.</summary>
    public void CreateBanner(string unit)
    {
        if (string.IsNullOrEmpty(unit)) return;
        _banner = new BannerState(unit);
        Load(unit, AdFormat.Banner);
    }

    public void SetBannerPlacement(string unit, string placement)
    {
        if (_banner != null && _banner.Unit == unit) _banner.Placement = placement;
    }

    public void ShowBanner(string unit)
    {
        if (_banner == null || _banner.Unit != unit || _banner.Visible) return;
        _banner.Visible = true;
        StateVersion++;
        _banner.RefreshAt = Now + Settings.BannerRefreshSeconds;
        if (_banner.Loaded) BannerImpression();
        Driver.Banner.SetVisible(IsBannerVisible, Creative);
    }

    public void HideBanner(string unit)
    {
        if (_banner == null || _banner.Unit != unit) return;
        _banner.Visible = false;
        StateVersion++;
        Driver.Banner.SetVisible(false, Creative);
    }

    /// <summary>The close button: closes the ad on screen when it may be closed (an interstitial only after its countdown).</summary>
    public bool Close()
    {
        var ad = Showing;
        if (ad == null || (ad.Format == AdFormat.Interstitial && !ad.Closable)) return false;
        Showing = null;
        Driver.Card.Close();
        Note(Unit(ad.Unit, ad.Format), "hidden");
        if (Settings.LoseHiddenEvent) _engine.Log.Warning("[Ad Mediation] the ad closed, but its hidden event is lost (LoseHiddenEvent).");
        else Queue(() => EventsOf(ad.Format).RaiseHidden(ad.Unit, ad.Info));
        return true;
    }

    /// <summary>A tap on the ad itself: reports the click and opens the promoted game's page.</summary>
    public void Click(AdFormat format)
    {
        AdInfo? info = format == AdFormat.Banner
            ? (_banner is { Loaded: true } b ? InfoFor(b.Unit, AdFormat.Banner) : null)
            : Showing is { } ad && ad.Format == format ? ad.Info : null;
        if (info == null) return;
        Note(Unit(info.AdUnitIdentifier, format), "clicked");
        Queue(() => EventsOf(format).RaiseClicked(info.AdUnitIdentifier, info));
        if (!_engine.Application.OpenUrl(Creative.Link))
            _engine.Log.Warning("[Ad Mediation] the ad's link is not an http(s) address; not opened.");
    }

    /// <summary>One frame: finishes what is due, moves the ad on screen on, then raises the events of the frame.</summary>
    public void Step()
    {
        var now = Now;
        Creative.Poll(_engine.Log);
        if (_initAt is { } at && now >= at) FinishInitialize();
        for (var i = 0; i < _units.Count; i++) StepLoad(_units[i], now);
        StepBanner(now);
        StepShowing(now);
        RaiseQueued();
    }

    double Now => _engine.Time.UnscaledNowAsDouble;

    void FinishInitialize()
    {
        _initAt = null;
        IsInitialized = true;
        StateVersion++;
        var config = new MediationConfiguration(Settings.ConsentDialogState, Settings.CountryCode);
        Configuration = config;
        if (VerboseLogging) _engine.Log.Info($"[Ad Mediation] initialised: consent {(int)config.ConsentDialogState}, country {config.CountryCode}");
        Queue(() => Initialized?.Invoke(config));
    }

    void Load(string unit, AdFormat format)
    {
        if (string.IsNullOrEmpty(unit)) return;
        var state = Unit(unit, format);
        if (!IsInitialized)
        {
            Failed(state, "not initialised");
            Queue(() => EventsOf(format).RaiseLoadFailed(unit, "not initialised"));
            return;
        }
        if (state.Loading || (state.Ready && format != AdFormat.Banner)) return;
        state.Loading = true;
        state.DoneAt = Now + Math.Max(0f, Settings.LoadLatency);
        StateVersion++;
    }

    bool IsReady(string unit, AdFormat format)
    {
        for (var i = 0; i < _units.Count; i++)
            if (_units[i].Unit == unit && _units[i].Format == format) return _units[i].Ready;
        return false;
    }

    void Show(string unit, AdFormat format)
    {
        var events = EventsOf(format);
        if (Showing != null) { DisplayFailed(unit, format, "another ad is on screen"); return; }
        if (!IsReady(unit, format)) { DisplayFailed(unit, format, "no ad ready"); return; }
        var state = Unit(unit, format);
        state.Ready = false;
        if (Roll(Settings.DisplayFailureRate)) { DisplayFailed(unit, format, "the ad could not be displayed"); return; }
        Note(state, "displayed");
        var info = InfoFor(unit, format);
        var duration = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        Showing = new ShownAd(unit, format, info, Now, Math.Max(0f, duration));
        _displayed[(int)format]++;
        Driver.Card.Open(Showing, Creative);
        Queue(() => events.RaiseDisplayed(unit, info));
        Queue(() => events.RaiseRevenuePaid(unit, info));
    }

    void StepLoad(AdUnitStatus state, double now)
    {
        if (state.Loading && now >= state.DoneAt) FinishLoad(state, now);
    }

    // Apart from StepLoad: the events' closures capture its locals, and their holder would be made
    // on every call, not only when a load finishes.
    void FinishLoad(AdUnitStatus state, double now)
    {
        state.Loading = false;
        var events = EventsOf(state.Format);
        var unit = state.Unit;
        if (!Roll(Settings.FillRate))
        {
            Failed(state, "no fill");
            Queue(() => events.RaiseLoadFailed(unit, "no fill"));
            if (_banner != null && _banner.Unit == unit) _banner.RefreshAt = now + Settings.BannerRefreshSeconds;
            return;
        }
        state.Ready = true;
        state.Failed = false;
        Note(state, "loaded");
        var info = InfoFor(unit, state.Format);
        Queue(() => events.RaiseLoaded(unit, info));
        if (_banner == null || _banner.Unit != unit || state.Format != AdFormat.Banner) return;
        _banner.Loaded = true;
        if (_banner.Visible) BannerImpression();
        Driver.Banner.SetVisible(IsBannerVisible, Creative);
    }

    void StepBanner(double now)
    {
        if (_banner is not { Visible: true } banner || now < banner.RefreshAt) return;
        banner.RefreshAt = now + Settings.BannerRefreshSeconds;
        Load(banner.Unit, AdFormat.Banner);
    }

    void BannerImpression()
    {
        var info = InfoFor(_banner!.Unit, AdFormat.Banner);
        BannerImpressions++;
        StateVersion++;
        _displayed[(int)AdFormat.Banner]++;
        Queue(() => Banner.RaiseRevenuePaid(info.AdUnitIdentifier, info));
    }

    void StepShowing(double now)
    {
        var ad = Showing;
        if (ad == null) return;
        var elapsed = now - ad.OpenedAt;
        if (!ad.Closable && elapsed >= ad.Duration)
        {
            ad.Closable = true;
            if (ad.Format == AdFormat.Rewarded) GrantReward(ad);
        }
        Driver.Card.Refresh(ad, elapsed);
        if (Settings.AutoClose && ad.Closable && elapsed >= ad.Duration + Settings.AutoCloseAfter) Close();
    }

    void GrantReward(ShownAd ad)
    {
        ad.RewardGranted = true;
        Note(Unit(ad.Unit, ad.Format), "reward received");
        Queue(() => Rewarded.RaiseReceivedReward(ad.Unit, ad.Info));
    }

    AdUnitStatus Unit(string unit, AdFormat format)
    {
        for (var i = 0; i < _units.Count; i++)
            if (_units[i].Unit == unit && _units[i].Format == format) return _units[i];
        var state = new AdUnitStatus(unit, format);
        _units.Add(state);
        return state;
    }

    /// <summary>Keeps the last event of a unit for the debugging screen.</summary>
    void Note(AdUnitStatus state, string lastEvent)
    {
        state.LastEvent = lastEvent;
        StateVersion++;
    }

    void Failed(AdUnitStatus state, string error)
    {
        state.Failed = true;
        Note(state, "load failed: " + error);
    }

    void DisplayFailed(string unit, AdFormat format, string error)
    {
        if (!string.IsNullOrEmpty(unit)) Note(Unit(unit, format), "display failed: " + error);
        var events = EventsOf(format);
        Queue(() => events.RaiseDisplayFailed(unit, error));
    }

    AdInfo InfoFor(string unit, AdFormat format) => new(
        unit, NetworkName, "demo-" + format.ToString().ToLowerInvariant(), BannerPlacementOr(format),
        Creative.Identifier, Settings.RevenuePerImpression);

    string BannerPlacementOr(AdFormat format) => format == AdFormat.Banner ? _banner?.Placement ?? "" : "";

    /// <summary>True with probability <paramref name="rate"/>; rates of 0 and 1 draw nothing, so they leave the sequence alone.</summary>
    bool Roll(float rate)
    {
        if (rate <= 0f) return false;
        if (rate >= 1f) return true;
        return _random.NextDouble() < rate;
    }

    AdUnitEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    void Queue(Action raise) => _queued.Add(raise);

    void RaiseQueued()
    {
        while (_queued.Count > 0)
        {
            _raising.Clear();
            _raising.AddRange(_queued);
            _queued.Clear();
            for (var i = 0; i < _raising.Count; i++) _engine.SafeCall(_raising[i]);
        }
        _raising.Clear();
    }

    sealed class BannerState(string unit)
    {
        public string Unit { get; } = unit;
        public string Placement = "";
        public bool Visible;
        public bool Loaded;
        public double RefreshAt;
    }
}
