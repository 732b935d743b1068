/*
 * Looks up each outside SDK by its slot in the engine's services and falls back to a private inert
 * class behind the same interface. The public lookups share one generic Find, which returns the
 * registered service, or logs a warning, stores a stub in the slot and returns it. Later lookups
 * then get that stub, so a host has to register before the first lookup of a slot. The stubs raise
 * no events and invoke no callbacks, so callers must not depend on an answer to go on.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Outside;

/// <summary>
/// The engine services under which the host registers the outside SDKs the SDK drives, before the
/// scene is built. A manager takes its SDK once; one the host did not register is said once in the
/// log and replaced by one that does nothing, so the rest of the SDK goes on without it.
/// </summary>
public static class OutsideServices
{
    /// <summary>
    /// The slot object itself is the key, so host and lookup must use this same instance; its text
    /// only fills the warning, as in "no ad mediation SDK is registered".
    /// </summary>
    public static readonly ServiceSlot<IAdMediation> Ads = new("ad mediation");
    public static readonly ServiceSlot<IAttribution> Attribution = new("attribution");
    public static readonly ServiceSlot<ISocialSdk> Social = new("social");
    public static readonly ServiceSlot<IRatingPrompt> Rating = new("rating prompt");
    public static readonly ServiceSlot<IVideoPlayback> Video = new("video");
    public static readonly ServiceSlot<IHaptics> HapticFeedback = new("haptics");

    /// <summary>
    /// The factory runs only when the slot is empty, so a registered SDK never causes a stub to be
    /// built.
    /// </summary>
    public static IAdMediation FindAds(Engine engine) => Find(engine, Ads, static () => new NoAdMediation());
    public static IAttribution FindAttribution(Engine engine) => Find(engine, Attribution, static () => new NoAttribution());
    public static ISocialSdk FindSocial(Engine engine) => Find(engine, Social, static () => new NoSocial());
    public static IRatingPrompt FindRating(Engine engine) => Find(engine, Rating, static () => new NoRating());
    public static IVideoPlayback FindVideo(Engine engine) => Find(engine, Video, static () => new NoVideo());
    public static IHaptics FindHapticFeedback(Engine engine) => Find(engine, HapticFeedback, static () => new NoHaptics());

    static T Find<T>(Engine engine, ServiceSlot<T> slot, Func<T> none) where T : class
    {
        if (engine.Services.Get(slot) is { } found) return found;
        engine.Log.Warning($"[Plexa] no {slot.Name} SDK is registered with the engine; it does nothing in this run.");
        var stub = none();
        // Storing the stub makes the next lookup return at the first line: one warning per slot
        // and engine, and one shared stub for all callers.
        engine.Services.Set(slot, stub);
        return stub;
    }

    /// <summary>
    /// Initialize does nothing, so Initialized is never raised and Configuration stays null; with
    /// both ready checks false, a caller that asks first never reaches a show call.
    /// </summary>
    sealed class NoAdMediation : IAdMediation
    {
        /// <summary>
        /// One instance can serve all three formats because it keeps no subscribers.
        /// </summary>
        static readonly NoEvents None = new();
        public IAdUnitEvents Interstitial => None;
        public IAdUnitEvents Rewarded => None;
        public IAdUnitEvents Banner => None;
        /// <summary>
        /// Empty accessors drop the handler, so subscribing and unsubscribing are accepted without
        /// keeping the subscriber alive.
        /// </summary>
        public event Action<MediationConfiguration>? Initialized { add { } remove { } }
        public MediationConfiguration? Configuration => null;
        public void UseBuildSettings(SdkSettings settings, Func<string?> promotionUrl, Action<string> warn) { }
        public void SetSdkKey(string key) { }
        public void SetUserId(string id) { }
        public void SetVerboseLogging(bool verbose) { }
        public void SetHasUserConsent(bool consent) { }
        public void SetIsAgeRestrictedUser(bool restricted) { }
        public void Initialize() { }
        public void LoadInterstitial(string unit) { }
        public void LoadRewarded(string unit) { }
        public bool IsInterstitialReady(string unit) => false;
        public bool IsRewardedReady(string unit) => false;
        public void ShowInterstitial(string unit) { }
        public void ShowRewarded(string unit) { }
        public void CreateBanner(string unit) { }
        public void SetBannerPlacement(string unit, string placement) { }
        public void ShowBanner(string unit) { }
        public void HideBanner(string unit) { }
        public void ShowMediationDebugger() { }
    }

    sealed class NoEvents : IAdUnitEvents
    {
        public event Action<string, AdInfo>? Loaded { add { } remove { } }
        public event Action<string, string>? LoadFailed { add { } remove { } }
        public event Action<string, string>? DisplayFailed { add { } remove { } }
        public event Action<string, AdInfo>? Displayed { add { } remove { } }
        public event Action<string, AdInfo>? Hidden { add { } remove { } }
        public event Action<string, AdInfo>? Clicked { add { } remove { } }
        public event Action<string, AdInfo>? RevenuePaid { add { } remove { } }
        public event Action<string, AdInfo>? ReceivedReward { add { } remove { } }
    }

    /// <summary>
    /// One object plays all three roles, so Campaigns returns the same tracker on every call, as
    /// the interface requires, whatever the key.
    /// </summary>
    sealed class NoAttribution : IAttribution, IInstallTracker, ICampaignTracker
    {
        public IInstallTracker Install => this;
        public ICampaignTracker Campaigns(string apiKey) => this;
        public void Start(TrackerStartConfig config) { }
        public void SetCustomerUserId(string id) { }
        public void Connect() { }
        /// <summary>
        /// The callback is never invoked, not even with an empty dictionary.
        /// </summary>
        public void GetDeferredDeeplink(Action<Dictionary<string, string>> callback) { }
        public void SubscribeAdRevenue(IAdMediation mediation) { }
        public void SendEvent(string name) { }
        public void OptIn() { }
        public void OptOut() { }
    }

    sealed class NoSocial : ISocialSdk
    {
        public bool IsInitialized => false;
        /// <summary>
        /// Neither callback runs and IsInitialized stays false, so work chained on initCallback
        /// does not happen.
        /// </summary>
        public void Init(Action initCallback, Action<bool> onHideGame) { }
        public void ActivateApp() { }
    }

    /// <summary>
    /// The store identifiers read back as they were set, but Show returns false even when forced.
    /// </summary>
    sealed class NoRating : IRatingPrompt
    {
        public string AppStoreId { get; set; } = "";
        public string PlayStoreId { get; set; } = "";
        public bool IsShowing => false;
        public bool Show(bool force = false) => false;
    }

    sealed class NoVideo : IVideoPlayback
    {
        /// <summary>
        /// A new player for each call, so each one keeps its own Url.
        /// </summary>
        public IVideoPlayer AddPlayer(SceneObject on) => new NoPlayer();
    }

    /// <summary>
    /// Both state flags stay false even after Prepare: the clip is neither ready nor on its way, so
    /// waiting for it would not end.
    /// </summary>
    sealed class NoPlayer : IVideoPlayer
    {
        public string? Url { get; set; }
        public bool IsPrepared => false;
        public bool IsPreparing => false;
        /// <summary>
        /// Created once per player, so readers get a real 1 by 1 texture and need no null check.
        /// </summary>
        public Texture2D Texture { get; } = new(1, 1, "no video");
        public void Prepare() { }
        public void Play() { }
        public void Pause() { }
    }

    sealed class NoHaptics : IHaptics
    {
        public void Play(HapticPreset preset) { }
    }
}
