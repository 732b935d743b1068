using Keykeepers.Platform.Scene;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// Base of every SDK manager. At its creation step a manager finds, once, what it reaches the rest
/// of the SDK through: the SDK root (<see cref="VELMANAGER"/>, the root of its own engine, which
/// wakes first), the root's configuration record (<see cref="Config"/>) and the cross-promotion box
/// under the root (<see cref="CROSSPROMO"/>). A scene without a root is said once in the log, and the
/// manager then reads a record of defaults. The quit and destruction steps follow the game's
/// behaviour base: <see cref="OnDestroyNotQuitting"/> runs only for a removal during play, never at shutdown.
/// </summary>
public abstract class BaseManager : Behaviour
{
    bool _found;
    VelManager? _root;
    VelConfig? _config;
    Ads? _crossPromo;

    /// <summary>The SDK root of this manager's scene, found once; null only in a scene without one.</summary>
    public VelManager? VELMANAGER
    {
        get
        {
            Find();
            return _root;
        }
    }

    public VelManager? velManager => VELMANAGER;

    public bool isQuitting;

    /// <summary>The cross-promotion box under the SDK root (inactive or not), found with the root.</summary>
    public Ads? CROSSPROMO
    {
        get
        {
            Find();
            return _crossPromo;
        }
    }

    public Ads? crossPromo => CROSSPROMO;

    /// <summary>The sibling managers under the root found once; the empty view in a scene without a root.</summary>
    protected SdkManagers Managers => VELMANAGER?.managers ?? SdkManagers.None;

    /// <summary>The SDK's configuration record, taken from the root when it is found; the root binds its own.</summary>
    protected VelConfig Config
    {
        get
        {
            Find();
            return _config!;
        }
        set => _config = value;
    }

    /// <summary>The creation step; derived classes run this one first.</summary>
    protected override void Awake() => Find();

    // Once, at the creation step, or earlier when a manager that woke before this one calls into it
    // (managers of one priority wake in creation order). The root wakes before every manager.
    void Find()
    {
        if (_found) return;
        _found = true;
        _root = VelManager.InstanceIn(Engine);
        if (_root == null)
        {
            Engine.Log.Warning($"[Plexa] {GetType().Name} : no SDK root in the scene; it runs on the default configuration.");
            _config = new VelConfig();
            return;
        }
        _config ??= _root.velConfig;
        _crossPromo = _root.GetComponentInChildren<Ads>(includeInactive: true);
    }

    /// <summary>The quit step; derived classes run this one last.</summary>
    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }
}
