using Keykeepers.Platform.Scene;
using Keykeepers.Sdk.Services;

namespace Keykeepers.Sdk.Core;

/// <summary>
/// Base of every SDK manager. Managers reach the SDK root through <see cref="VELMANAGER"/>, found
/// by the first manager that wakes; the quit and destruction steps follow the game's behaviour base:
/// <see cref="OnDestroyNotQuitting"/> runs only for a removal during play, never at shutdown.
/// </summary>
public abstract class BaseManager : Behaviour
{
    public static VelManager? VELMANAGER { get; private set; }

    public bool isQuitting;

    /// <summary>The cross-promotion box: the first one under the SDK root, inactive ones included.</summary>
    public static Ads? CROSSPROMO => VELMANAGER is { IsDestroyed: false } root ? root.GetComponentInChildren<Ads>(includeInactive: true) : null;

    /// <summary>Reads <see cref="CROSSPROMO"/>; writing it does nothing.</summary>
    public Ads? crossPromo
    {
        get => CROSSPROMO;
        set { }
    }

    public VelManager? velManager
    {
        get => VELMANAGER;
        set { }
    }

    /// <summary>The creation step; derived classes run this one first.</summary>
    protected override void Awake()
    {
        if (VELMANAGER != null && !VELMANAGER.IsDestroyed) return;
        VELMANAGER = null;
        var roots = Engine.Roots;
        for (var i = 0; i < roots.Count && VELMANAGER == null; i++)
            VELMANAGER = roots[i].GetComponentInChildren<VelManager>(includeInactive: true);
    }

    /// <summary>The quit step; derived classes run this one last.</summary>
    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>Forgets the root, so each test scene starts without one.</summary>
    internal static void ClearRootForTests() => VELMANAGER = null;
}
