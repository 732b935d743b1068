using System.Collections;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// A component the engine calls at fixed moments. The order of one object's life:
/// Awake (once, when its object is first active; inside Instantiate, or for objects built together
/// only after every one of them exists) → OnEnable → Start (once, before its first FixedUpdate or
/// Update) → every physics step FixedUpdate, then trigger enter/exit → every frame Update, then the
/// routines and invocations, then the tweens, then LateUpdate → OnDisable when disabled or
/// deactivated → OnDestroy at the end of the frame it was destroyed in. OnApplicationPause and
/// OnApplicationQuit reach every live behaviour. Within each moment lower
/// <see cref="ExecutionOrderAttribute"/> runs first, then order of creation.
/// Per-frame work is opt-in: only classes that override FixedUpdate, Update or LateUpdate are
/// put in those lists.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    internal int Order;
    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Registered;
    internal bool CallbacksEnabled;
    internal BehaviourTraits Traits = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    protected Time Time => Engine.Time;
    protected PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// Runs the routine up to its first yield now, then resumes it once per frame after its wait is
    /// over. It ends with this behaviour's object (destroyed or deactivated) and never resumes.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s of game time.</summary>
    public void Invoke(string name, Action action, float delay) =>
        Engine.Invocations.Add(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s, then every <paramref name="rate"/> s of game time.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) =>
        Engine.Invocations.Add(this, name, action, delay, rate);

    /// <summary>Cancels every invocation of this behaviour registered under <paramref name="name"/>.</summary>
    public void CancelInvoke(string name) => Engine.Invocations.Cancel(this, name);

    public void CancelInvoke() => Engine.Invocations.CancelAll(this);

    public bool IsInvoking(string name) => Engine.Invocations.IsInvoking(this, name);
}
