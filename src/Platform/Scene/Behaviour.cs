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

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnDestroy() => OnDestroy();

    protected Time Time => Engine.Time;
    protected PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// Runs the routine up to its first yield now, then resumes it once per frame after its wait is
    /// over. It ends with this behaviour's object (destroyed or deactivated) and never resumes.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Like <see cref="StartRoutine"/>, for a routine no one will stop by hand: no handle comes back,
    /// so the runner reuses its record once it has ended, and hands a recyclable body back to it
    /// (<see cref="IRecyclableRoutine.Recycle"/>) then.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Engine.Routines.Run(this, routine);

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time (real time
    /// when <paramref name="unscaledTime"/>), in the routines' order, as a routine that waits and then
    /// calls would; it dies with this behaviour's object. Nothing is allocated once the runner has spares.
    /// </summary>
    public void CallAfter(float seconds, Action callback, bool unscaledTime = false) =>
        Engine.Routines.Call(this, seconds, unscaledTime, callback, null, CallbackInvoker.Plain);

    /// <summary>As <see cref="CallAfter(float, Action, bool)"/>, handing <paramref name="state"/> to the callback, so a cached callback needs no closure.</summary>
    public void CallAfter<T>(float seconds, Action<T> callback, T state, bool unscaledTime = false) where T : class =>
        Engine.Routines.Call(this, seconds, unscaledTime, callback, state, StateCallbackInvoker<T>.WithState);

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
