using System.Text.Json.Serialization;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Resources;

namespace Plexa.Core;

/// <summary>
/// The SDK's configuration record, shipped as resources/VelConfigData.json and read-only at run
/// time (the root clears the optional log switches in store builds). Keys and tokens are never
/// part of the shipped file: they come from <see cref="SdkSettings"/> when the record is created.
/// </summary>
public sealed class VelConfig
{
    public const string VERSION = "1.35.0";
    public const string RESOURCE_PATH = "VelConfigData";

    public string? gameVelId;
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public List<Notification>? NotificationsAuto;
    public int ABVersion = 1;
    public string ABForcedSample = "";
    public List<string> ABSamples = new();
    public bool ABDebugLog = true;
    public bool RateBoxShow;
    public bool BannerDisplayOnInit = true;
    public bool BannerDisplayOnInitEditor = true;
    public float InterstitialInterval = 20f;
    public VelLogCategories activeLogs;
    public string? Name;
    public string? FbAppId;
    public string? FbClientToken;
    public string appleId = "";
    public bool MmpAdjust = true;
    public string? MmpAdjustAppToken;
    public bool MmpTenjin = true;
    public string AdMobAndroidAppId = "";
    public string AdMobIosAppId = "";
    public string? IosInterstitial;
    public string? IosRewarded;
    public string? IosBanner;
    public string? AndroidInterstitial;
    public string? AndroidRewarded;
    public string? AndroidBanner;
    public string? AmazonIosAppID;
    public string? AmazonIosInterstitial;
    public string? AmazonIosRewarded;
    public string? AmazonIosBanner;
    public string? AmazonAndroidAppID;
    public string? AmazonAndroidInterstitial;
    public string? AmazonAndroidRewarded;
    public string? AmazonAndroidBanner;

    Engine? _engine;

    /// <summary>The build's settings this record was completed from; later managers read their keys here.</summary>
    [JsonIgnore]
    public SdkSettings Settings { get; private set; } = SdkSettings.Empty;

    /// <summary>The engine's identifier of this device, the same on every call.</summary>
    [JsonIgnore]
    public string deviceKey
    {
        get => Engine?.Application.Device.UniqueIdentifier ?? "";
        set { }
    }

    Engine? Engine => _engine;

    /// <summary>Loads "VelConfigData" and completes it from the build's settings; a missing or broken file gives the defaults, with a warning.</summary>
    public static VelConfig Create(Engine engine)
    {
        var settings = SdkSettings.Load(engine.Application.DataDirectory, engine.Resources.Root, engine.Log.Warning);
        var text = engine.Resources.Load<TextAsset>(RESOURCE_PATH)?.Text;
        if (!Json.TryFromJson<VelConfig>(text, out var config))
        {
            engine.Log.Warning($"[Plexa][CONFIG]{RESOURCE_PATH} is missing or unreadable; using the default configuration.");
            config = new VelConfig();
        }
        return config!.Attach(engine, settings);
    }

    /// <summary>Binds the record to its engine and takes the tokens from <paramref name="settings"/>.</summary>
    public VelConfig Attach(Engine engine, SdkSettings settings)
    {
        _engine = engine;
        Settings = settings;
        Validate(engine.Log.Warning);
        MmpAdjustAppToken = settings.Get(SdkSettings.MMP_ADJUST_APP_TOKEN) ?? MmpAdjustAppToken;
        FbClientToken = settings.Get(SdkSettings.FB_CLIENT_TOKEN) ?? FbClientToken;
        FbAppId = settings.Get(SdkSettings.FB_APP_ID) ?? FbAppId;
        RateBoxShow = settings.GetBool(SdkSettings.RATE_BOX_SHOW) ?? RateBoxShow;
        return this;
    }

    /// <summary>Binds a record made in code (tests, tools) to the engine of the root that uses it; a bound record keeps its engine.</summary>
    public VelConfig Bind(Engine engine)
    {
        _engine ??= engine;
        Validate(engine.Log.Warning);
        return this;
    }

    /// <summary>
    /// Puts every value the SDK reads in range once, at load, each bad one with a warning and its
    /// default: a list entry of null or a NaN interval would otherwise throw, or misbehave, at every use.
    /// </summary>
    public void Validate(Action<string> warn)
    {
        ABSamples = CleanSamples(ABSamples, warn);
        if (ABForcedSample == null) { warn("[Plexa][CONFIG]ABForcedSample is null; no sample is forced."); ABForcedSample = ""; }
        if (!float.IsFinite(InterstitialInterval) || InterstitialInterval < 0f)
        {
            warn($"[Plexa][CONFIG]InterstitialInterval {InterstitialInterval} is not a number of seconds; using 20.");
            InterstitialInterval = 20f;
        }
        if (NotificationsAuto != null && NotificationsAuto.RemoveAll(n => n == null) > 0)
            warn("[Plexa][CONFIG]NotificationsAuto holds empty entries; they are left out.");
        appleId ??= "";
        AdMobAndroidAppId ??= "";
        AdMobIosAppId ??= "";
    }

    static List<string> CleanSamples(List<string>? samples, Action<string> warn)
    {
        if (samples == null) { warn("[Plexa][CONFIG]ABSamples is null; no A/B test runs."); return new List<string>(); }
        var clean = new List<string>(samples.Count);
        foreach (var sample in samples)
        {
            if (string.IsNullOrWhiteSpace(sample)) warn("[Plexa][CONFIG]ABSamples holds an empty sample; it is left out.");
            else clean.Add(sample);
        }
        return clean;
    }

    /// <summary>The application's package identifier.</summary>
    public string GetAndroidId() => Engine?.Application.Identifier ?? "";

    public void LogWarning(string msg) => Engine?.Log.Warning("[Plexa][CONFIG]" + msg);

    public bool HasLog(VelLogCategories category) => (activeLogs & category) == category && category != VelLogCategories.None;
}
