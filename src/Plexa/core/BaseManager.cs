using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// Base of every SDK manager. Managers reach the SDK root through <see cref="VELMANAGER"/>, a slot
/// of the manager's own engine found by the first manager that wakes and emptied with the engine; the quit and destruction steps follow the game's behaviour base:
/// <see cref="OnDestroyNotQuitting"/> runs only for a removal during play, never at shutdown.
/// </summary>
public abstract class BaseManager : Behaviour
{
    static readonly ServiceSlot<VelManager> VelManagerSlot = new("BaseManager." + nameof(VELMANAGER));

    public VelManager? VELMANAGER
    {
        get => Engine.Services.Get(VelManagerSlot);
        private set => Engine.Services.Set(VelManagerSlot, value);
    }

    public bool isQuitting;

    /// <summary>The cross-promotion box: the first one under the SDK root, inactive ones included.</summary>
    public Ads? CROSSPROMO => VELMANAGER is { IsDestroyed: false } root ? root.GetComponentInChildren<Ads>(includeInactive: true) : null;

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
        var held = VELMANAGER;
        if (held != null && !held.IsDestroyed) return;
        VelManager? found = null;
        var roots = Engine.Roots;
        for (var i = 0; i < roots.Count && found == null; i++)
            found = roots[i].GetComponentInChildren<VelManager>(includeInactive: true);
        VELMANAGER = found;
    }

    /// <summary>The quit step; derived classes run this one last.</summary>
    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting() { }
}
