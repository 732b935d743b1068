using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Sdks.Attribution;
using Keykeepers.Platform.Sdks.Rating;
using Keykeepers.Platform.Sdks.Social;
using Keykeepers.Platform.Sdks.Video;
using HapticsStandIn = Keykeepers.Platform.Sdks.Haptics.Haptics;

namespace Keykeepers.Platform.Sdks;

/// <summary>
/// The stand-ins of one engine, kept in its service registry so the engine's core never names
/// them. The host registers the ones it sets up with settings of its own before the scene is
/// built; any other is made with its defaults the first time it is asked for, and all of them
/// go with the engine.
/// </summary>
public static class OutsideSdks
{
    static readonly ServiceSlot<AdMediationSdk> AdsSlot = new("Ads");
    static readonly ServiceSlot<AttributionSdks> AttributionSlot = new("Attribution");
    static readonly ServiceSlot<SocialSdk> SocialSlot = new("Social");
    static readonly ServiceSlot<RatingPrompt> RatingSlot = new("Rating");
    static readonly ServiceSlot<VideoService> VideoSlot = new("Video");
    static readonly ServiceSlot<HapticsStandIn> HapticsSlot = new("Haptics");

    /// <summary>Registers the stand-ins that take settings; null settings take each one's defaults.</summary>
    public static void Register(Engine engine, AdMediationSettings? ads = null, SocialSdkSettings? social = null,
        RatingPromptSettings? rating = null)
    {
        engine.Services.Set(AdsSlot, new AdMediationSdk(engine, ads));
        engine.Services.Set(SocialSlot, new SocialSdk(engine, social ?? new SocialSdkSettings()));
        engine.Services.Set(RatingSlot, new RatingPrompt(engine, rating ?? new RatingPromptSettings()));
    }

    extension(Engine engine)
    {
        /// <summary>The ad-mediation stand-in.</summary>
        public AdMediationSdk Ads => engine.Services.Get(AdsSlot) ?? Keep(engine, AdsSlot, new AdMediationSdk(engine));

        /// <summary>The two attribution stand-ins and their log.</summary>
        public AttributionSdks Attribution => engine.Services.Get(AttributionSlot)
            ?? Keep(engine, AttributionSlot, new AttributionSdks(engine.Application.DataDirectory, engine.Log.Warning));

        /// <summary>The social SDK's stand-in.</summary>
        public SocialSdk Social => engine.Services.Get(SocialSlot)
            ?? Keep(engine, SocialSlot, new SocialSdk(engine, new SocialSdkSettings()));

        /// <summary>The rating-prompt package's stand-in.</summary>
        public RatingPrompt Rating => engine.Services.Get(RatingSlot)
            ?? Keep(engine, RatingSlot, new RatingPrompt(engine, new RatingPromptSettings()));

        /// <summary>Video playback: the decoder the video players read clips with.</summary>
        public VideoService Video => engine.Services.Get(VideoSlot) ?? Keep(engine, VideoSlot, new VideoService());

        /// <summary>The haptics stand-in, whose shake is stepped on real time once a frame.</summary>
        public HapticsStandIn Haptics => engine.Services.Get(HapticsSlot) ?? KeepHaptics(engine);
    }

    static T Keep<T>(Engine engine, ServiceSlot<T> slot, T value) where T : class
    {
        engine.Services.Set(slot, value);
        return value;
    }

    static HapticsStandIn KeepHaptics(Engine engine)
    {
        var haptics = Keep(engine, HapticsSlot, new HapticsStandIn());
        engine.AddFrameSystem(new HapticsClock(engine, haptics));
        return haptics;
    }

    /// <summary>Steps the shake on real time, so it still shows while an advertisement freezes the game.</summary>
    sealed class HapticsClock(Engine engine, HapticsStandIn haptics) : IFrameSystem
    {
        public void AfterUpdate(float deltaTime) => haptics.Step(engine.Time.UnscaledDeltaTime);
    }
}
