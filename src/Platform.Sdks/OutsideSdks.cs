using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Sdks.Attribution;
using Keykeepers.Platform.Sdks.Rating;
using Keykeepers.Platform.Sdks.Social;
using Keykeepers.Platform.Sdks.Video;
using HapticsStandIn = Keykeepers.Platform.Sdks.Haptics.Haptics;

namespace Keykeepers.Platform.Sdks;

/// <summary>
/// The stand-ins of one engine, kept in its service registry under the services Plexa looks up
/// (<see cref="OutsideServices"/>), so neither the engine's core nor the SDK names them. The host
/// registers all of them before the scene is built, the ones that take settings with its own; the
/// accessors below give a host or a test the stand-in itself, made with its defaults if none was
/// registered yet, and all of them go with the engine.
/// </summary>
public static class OutsideSdks
{
    /// <summary>
    /// Registers every stand-in: the ones that take settings made anew (null settings take each
    /// one's defaults), the others kept if already made.
    /// </summary>
    public static void Register(Engine engine, AdMediationSettings? ads = null, SocialSdkSettings? social = null,
        RatingPromptSettings? rating = null)
    {
        engine.Services.Set(OutsideServices.Ads, new AdMediationSdk(engine, ads));
        engine.Services.Set(OutsideServices.Social, new SocialSdk(engine, social ?? new SocialSdkSettings()));
        engine.Services.Set(OutsideServices.Rating, new RatingPrompt(engine, rating ?? new RatingPromptSettings()));
        _ = engine.Attribution;
        _ = engine.Video;
        _ = engine.Haptics;
    }

    extension(Engine engine)
    {
        /// <summary>The ad-mediation stand-in.</summary>
        public AdMediationSdk Ads => engine.Services.Get(OutsideServices.Ads) as AdMediationSdk
            ?? Keep(engine, OutsideServices.Ads, new AdMediationSdk(engine));

        /// <summary>The two attribution stand-ins and their log.</summary>
        public AttributionSdks Attribution => engine.Services.Get(OutsideServices.Attribution) as AttributionSdks
            ?? Keep(engine, OutsideServices.Attribution, new AttributionSdks(engine.Application.DataDirectory, engine.Log.Warning));

        /// <summary>The social SDK's stand-in.</summary>
        public SocialSdk Social => engine.Services.Get(OutsideServices.Social) as SocialSdk
            ?? Keep(engine, OutsideServices.Social, new SocialSdk(engine, new SocialSdkSettings()));

        /// <summary>The rating-prompt package's stand-in.</summary>
        public RatingPrompt Rating => engine.Services.Get(OutsideServices.Rating) as RatingPrompt
            ?? Keep(engine, OutsideServices.Rating, new RatingPrompt(engine, new RatingPromptSettings()));

        /// <summary>Video playback: the decoder the video players read clips with.</summary>
        public VideoService Video => engine.Services.Get(OutsideServices.Video) as VideoService
            ?? Keep(engine, OutsideServices.Video, new VideoService());

        /// <summary>The haptics stand-in, whose shake is stepped on real time once a frame.</summary>
        public HapticsStandIn Haptics => engine.Services.Get(OutsideServices.HapticFeedback) as HapticsStandIn ?? KeepHaptics(engine);
    }

    static TStandIn Keep<T, TStandIn>(Engine engine, ServiceSlot<T> slot, TStandIn value) where T : class where TStandIn : T
    {
        engine.Services.Set(slot, value);
        return value;
    }

    static HapticsStandIn KeepHaptics(Engine engine)
    {
        var haptics = Keep(engine, OutsideServices.HapticFeedback, new HapticsStandIn());
        engine.AddFrameSystem(new HapticsClock(engine, haptics));
        return haptics;
    }

    /// <summary>Steps the shake on real time, so it still shows while an advertisement freezes the game.</summary>
    sealed class HapticsClock(Engine engine, HapticsStandIn haptics) : IFrameSystem
    {
        public void AfterUpdate(float deltaTime) => haptics.Step(engine.Time.UnscaledDeltaTime);
    }
}
