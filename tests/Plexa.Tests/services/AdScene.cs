using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

/// <summary>
/// An SDK scene with the three demo ad units configured, the SDK's screens, an event system for
/// taps, and a mediation stand-in that answers quickly: initialised at once, loads in half a
/// second, ads of 2 s. Tests change <see cref="Settings"/> and <see cref="Configure"/> before launching.
/// </summary>
public sealed class AdScene : IDisposable
{
    public const string Inter = "demo-interstitial";
    public const string Rewarded = "demo-rewarded";
    public const string Banner = "demo-banner";

    public SdkScene Scene { get; }
    public AdMediationSettings Settings { get; } = new()
    {
        InitLatency = 0f, LoadLatency = 0.5f, InterstitialSeconds = 2f, RewardedSeconds = 2f,
    };
    public Action<VelConfig> Configure { get; set; } = _ => { };
    public Dictionary<string, string> SettingsFile { get; } = new();

    /// <summary>The ad manager's interval override at creation: 0 lets the first countdown end at once.</summary>
    public float DelayOverride { get; set; }

    /// <summary>Dress the SDK with its screens (consent steps, ad overlay), as the main scene does.</summary>
    public bool Screens { get; set; } = true;

    public AdScene(bool persist = false)
    {
        Scene = new SdkScene(persist: persist);
        Scene.AdSettings = () => Settings;
        Scene.NewConfig = () =>
        {
            var config = new VelConfig
            {
                gameVelId = "keykeepers", AndroidInterstitial = Inter, AndroidRewarded = Rewarded, AndroidBanner = Banner,
                InterstitialInterval = 20f, BannerDisplayOnInit = false, MmpAdjust = false,
            };
            Configure(config);
            return config;
        };
    }

    public AdsManager Ads => Scene.Root.adsManager!;
    public AdMediationSdk Sdk => Scene.Engine.Ads;
    public GdprManager Gdpr => Scene.Root.gdprManager!;

    public AdScene Launch()
    {
        Scene.Launch(root =>
        {
            root.velConfig.Attach(root.Engine, new SdkSettings(_ => null, SettingsFile));
            if (Screens) MainScene.SdkScreens(root.Engine, root);
            root.GetComponentInChildren<AdsManager>()!.delayInterstitialOverride = DelayOverride;
            root.Engine.CreateObject("EventSystem").AddComponent<EventSystem>();
        });
        Scene.Tick();
        return this;
    }

    public void Tick(int frames = 1) => Scene.Tick(frames);

    public void Seconds(float seconds) => Scene.Tick((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until the interstitial (and rewarded) ads are loaded.</summary>
    public void UntilLoaded()
    {
        for (var i = 0; i < 600 && !(Sdk.IsInterstitialReady(Inter) && Sdk.IsRewardedReady(Rewarded)); i++) Tick();
        Assert.True(Sdk.IsInterstitialReady(Inter), "the interstitial never loaded");
    }

    /// <summary>Arms the manager with the run's first (always refused) request and waits for the countdown.</summary>
    public void Armed()
    {
        UntilLoaded();
        Tick();
        Assert.False(Ads.ShowInterstitial(null, -1f, false));
    }

    /// <summary>A tap, as a player makes it: press and release over the button, one frame each.</summary>
    public void Tap(Behaviour button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Scene.Engine.Input.SetPointer(at, true);
        Tick();
        Scene.Engine.Input.SetPointer(at, false);
        Tick();
    }

    /// <summary>Waits for the close button of the ad on screen and taps it.</summary>
    public void CloseAd()
    {
        var close = Sdk.Driver.Card.CloseButton;
        for (var i = 0; i < 600 && !(Sdk.Showing is { Closable: true } && close.IsActiveAndEnabled); i++) Tick();
        Tap(close);
        Tick();
    }

    public void Dispose() => Scene.Dispose();
}
