using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Plexa.Feedback;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// The SDK root as the main scene places it: one "Plexa" object carrying <see cref="VelManager"/>,
/// with one child per manager. Build it before the game's objects, or in the same build batch.
/// </summary>
public static class SdkPrefab
{
    public const string RootName = "Plexa";

    public static readonly Prefab<VelManager> Prefab = new(RootName, engine => BuildObjects(engine, null, null, null).SceneObject);

    /// <summary>
    /// Creates the SDK root in <paramref name="engine"/> and wakes it. <paramref name="config"/> replaces
    /// the shipped configuration; <paramref name="utcNow"/> replaces the calendar clock (tests);
    /// <paramref name="options"/> is what the host asks of the SDK (development backend, backend override).
    /// </summary>
    public static VelManager Build(Engine engine, VelConfig? config = null, Func<DateTime>? utcNow = null, SdkOptions? options = null)
    {
        VelManager root = null!;
        engine.Build(() => root = BuildObjects(engine, config, utcNow, options));
        return root;
    }

    static VelManager BuildObjects(Engine engine, VelConfig? config, Func<DateTime>? utcNow, SdkOptions? options)
    {
        var obj = engine.CreateObject(RootName);
        var root = obj.AddComponent<VelManager>();
        if (options != null) root.options = options;
        if (config != null) root.velConfig = config;
        if (utcNow != null) root.UtcNow = utcNow;
        obj.AddChild(nameof(VelDataManager)).AddComponent<VelDataManager>();
        obj.AddChild(nameof(ABTestingManager)).AddComponent<ABTestingManager>();
        obj.AddChild(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        obj.AddChild(nameof(RequestManager)).AddComponent<RequestManager>();
        BuildMmpManager(obj);
        obj.AddChild(nameof(GdprManager)).AddComponent<GdprManager>();
        obj.AddChild(nameof(AdsManager)).AddComponent<AdsManager>();
        obj.AddChild(nameof(SoundManager)).AddComponent<SoundManager>();
        obj.AddChild(nameof(VibrationManager)).AddComponent<VibrationManager>();
        var i18n = obj.AddChild(nameof(I18nManager));
        i18n.AddComponent<I18nManager>().i18NResourcesManager = i18n.AddChild(nameof(I18nResourcesManager)).AddComponent<I18nResourcesManager>();
        var settings = obj.AddChild(nameof(SettingManager));
        settings.SetActive(false);
        settings.AddComponent<SettingManager>();
        obj.AddChild(nameof(FBManager)).AddComponent<FBManager>();
        obj.AddChild(nameof(RateManager)).AddComponent<RateManager>();
        obj.AddChild(nameof(NoInternetManager)).AddComponent<NoInternetManager>().canvas = NoInternetView.Build(engine, obj);
        obj.AddChild(nameof(PushNotificationManager)).AddComponent<PushNotificationManager>();
        CrossPromoView.Build(engine, obj);
        return root;
    }

    /// <summary>The attribution façade with its two wrappers, which stay inactive until it starts them.</summary>
    static void BuildMmpManager(SceneObject root)
    {
        var mmpObject = root.AddChild(nameof(MmpManager));
        var mmp = mmpObject.AddComponent<MmpManager>();
        var adjust = mmpObject.AddChild(nameof(AdjustManager));
        adjust.SetActive(false);
        mmp.adjustManager = adjust.AddComponent<AdjustManager>();
        var tenjin = mmpObject.AddChild(nameof(TenjinManager));
        tenjin.SetActive(false);
        mmp.tenjinManager = tenjin.AddComponent<TenjinManager>();
    }
}
