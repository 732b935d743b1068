using Plexa.Feedback;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// The SDK root's managers as one view that is never null, so a component reaches a sibling in one
/// step: the root found its managers once, at its creation step, and this view reads them from it.
/// A scene without a root gets <see cref="None"/>, in which every manager is absent (the root's own
/// absence is already said by whoever looked for it). A manager missing under a root is said once in
/// the log, at its first use, and the call it would have answered is left out.
/// </summary>
public sealed class SdkManagers
{
    /// <summary>The view of a scene without an SDK root.</summary>
    public static readonly SdkManagers None = new(null);

    readonly VelManager? _root;
    HashSet<Type>? _said;

    internal SdkManagers(VelManager? root) => _root = root;

    public ABTestingManager? AbTesting => Said(_root?.abTestingManager);
    public RequestManager? Requests => Said(_root?.requestManager);
    public VelDataManager? Data => Said(_root?.dataManager);
    public AdsManager? Ads => Said(_root?.adsManager);
    public MmpManager? Mmp => Said(_root?.mmpManager);
    public SoundManager? Sounds => Said(_root?.soundManager);
    public VibrationManager? Vibration => Said(_root?.vibrationManager);
    public SettingManager? Settings => Said(_root?.settingManager);
    public PushNotificationManager? PushNotifications => Said(_root?.pushNotificationManager);
    public RateManager? Rate => Said(_root?.rateManager);
    public Ads? CrossPromo => Said(_root?.crossPromo);

    T? Said<T>(T? manager) where T : class
    {
        if (manager == null && _root != null && (_said ??= []).Add(typeof(T)))
            _root.Engine.Log.Info($"[Plexa] VelManager : no {typeof(T).Name} under the SDK root; what it would do is left out.");
        return manager;
    }
}
