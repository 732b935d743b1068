using System.Numerics;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Storage;
using Keykeepers.Platform.Tweening;
using ResourceStore = Keykeepers.Platform.Resources.Resources;

namespace Keykeepers.Platform.Loop;

/// <summary>
/// The frame. <see cref="Tick"/> runs, in this order: pending starts; as many physics steps as the
/// game time allows (FixedUpdate, the physics world with its trigger events, then fixed-step systems
/// and routines waiting for the step); Update; frame systems; routines and invocations; tweens and
/// packed turns; LateUpdate; the animators' motion; end-of-frame work
/// (destruction, store and resource upkeep). Every call into a component is guarded: an exception
/// is logged and counted, and the frame goes on.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// Rounds of end-of-frame destruction per frame: destruction steps may destroy more objects, and
    /// those go in the same frame, but a chain that never ends carries over to the next frame
    /// instead of hanging this one.
    /// </summary>
    internal const int DestructionRounds = 16;

    readonly BehaviourList _all = new();
    readonly BehaviourList _fixed = new();
    readonly BehaviourList _update = new();
    readonly BehaviourList _late = new();
    readonly List<Behaviour> _awakeQueue = new();
    // Lists for the batches being woken: an Awake that builds objects wakes its own batch inside the
    // outer one, so each depth takes a list of its own.
    readonly Stack<List<Behaviour>> _spareAwakeBatches = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _startBatch = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<SceneObject> _destroyBatch = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<Component> _componentDestroyBatch = new();
    readonly List<SceneObject> _roots = new();
    long _nextSequence;
    long _nextObjectId;
    int _batchDepth;

    public Time Time { get; } = new();
    public EngineRandom Random { get; }
    public Log Log { get; }
    public Application Application { get; }
    public Screen Screen { get; } = new();
    public InputState Input { get; } = new();
    public KeyboardService Keyboard { get; } = new();
    public PlayerPrefs Prefs { get; }
    public ResourceStore Resources { get; }
    public PhysicsWorld Physics { get; }
    public NavWorld Navigation { get; }
    public TweenEngine Tweens { get; }
    /// <summary>Every animator's motion, packed and stepped after the late updates.</summary>
    public Animation.AnimatorSet Animators { get; }
    public RoutineRunner Routines { get; }
    public InvocationRunner Invocations { get; }
    public AudioSystem Audio { get; }
    public Ui.GlyphCoverage Glyphs { get; } = new();

    /// <summary>The texts of the engine's own screens, in the language the game's translator gives them.</summary>
    public Ui.Captions Captions { get; }

    /// <summary>The scene's single services (the game's and the SDK's registry slots); emptied when the engine is disposed.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Bumped whenever a transform of this scene changes parent, so code that caches what lies above a transform can skip re-checking.</summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>Exceptions thrown by components and caught by the engine since it started.</summary>
    public int ExceptionCount { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool IsPaused { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    readonly List<IFrameSystem> _frameSystems = new();
    readonly List<IFixedStepSystem> _fixedStepSystems = new();

    public event Action<Exception, Component?>? ExceptionCaught;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log { WriteToConsole = options.LogToConsole };
        Random = new EngineRandom(options.Seed);
        Application = new Application(options);
        Captions = new Ui.Captions(Application.ProductName);
        Prefs = new PlayerPrefs(options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, "prefs.json"), Log, Time);
        Resources = new ResourceStore(options.ResourcesDirectory, Log);
        Physics = new PhysicsWorld(this);
        Navigation = new NavWorld(Physics);
        Tweens = new TweenEngine(this);
        Animators = new Animation.AnimatorSet(this);
        Routines = new RoutineRunner(this);
        Invocations = new InvocationRunner(this);
        Audio = new AudioSystem(this, options.AudioDevice);
        Resources.AddLoader(".wav", WavReader.Load);
        Resources.AddLoader(".png", Rendering.PngDecoder.LoadSprite);
    }

    public SceneObject CreateObject(string name, Transform? parent = null) => new(name, this, parent);

    /// <summary>
    /// Builds objects together: behaviours added inside <paramref name="build"/> wake (Awake, in
    /// priority order) only once it returns, so every creation step runs before any start step.
    /// </summary>
    public void Build(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
    }

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var root = prefab.Build(this);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            return root;
        }
        finally { EndBatch(); }
    }

    /// <summary>Builds the template and places its root at a world position and rotation, under an optional parent.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var root = prefab.Build(this);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally { EndBatch(); }
    }

    public T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component =>
        RootComponent<T>(Instantiate((Prefab)prefab, parent), prefab);

    public T Instantiate<T>(Prefab<T> prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => RootComponent<T>(Instantiate((Prefab)prefab, position, rotation, parent), prefab);

    /// <summary>Removes the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsDestroying) return;
        target.IsDestroying = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of the current frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) { Destroy(component.SceneObject); return; }
        _componentDestroyQueue.Add(component);
    }

    public void Tick(float realDelta)
    {
        Time.BeginFrame(realDelta);
        ApplyLists();
        RunPendingStarts();
        while (Time.NextFixedStepDue())
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            ApplyLists();
            RunPendingStarts();
            RunFixedUpdate();
            Physics.Step(Time.FixedDeltaTime);
            RunFixedStepSystems();
            Routines.AfterFixedStep();
            Time.InFixedStep = false;
        }
        ApplyLists();
        RunPendingStarts();
        RunUpdate();
        RunFrameSystems();
        Routines.Step();
        Invocations.Step();
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
        ApplyLists();
        RunLateUpdate();
        Animators.Step(Time.DeltaTime);
        Audio.Step(Time.UnscaledDeltaTime);
        EndOfFrame();
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed; a pause saves the store.</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ApplyLists();
        for (var i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (!b.Awoken || !b.Registered) continue;
            try { b.CallOnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b); }
        }
        if (!paused) return;
        Prefs.Save();
        Prefs.Flush();
    }

    /// <summary>Runs every quit step, saves the store, then destroys the whole scene.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        ApplyLists();
        for (var i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (!b.Awoken || !b.Registered) continue;
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { ReportException(e, b); }
        }
        Prefs.Save();
        Prefs.Flush();
        foreach (var root in _roots.ToArray()) Destroy(root);
        ProcessDestruction();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots) results.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return results;
    }

    /// <summary>The first active object with this name, searched depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls <paramref name="action"/>, logging and counting what it throws.</summary>
    public void SafeCall(Action action, Component? context = null)
    {
        try { action(); }
        catch (Exception e) { ReportException(e, context); }
    }

    public bool SafeCall(Func<bool> predicate, Component? context = null)
    {
        try { return predicate(); }
        catch (Exception e) { ReportException(e, context); return false; }
    }

    public void ReportException(Exception e, Component? context)
    {
        ExceptionCount++;
        var where = context == null ? "" : $" in {context.GetType().Name} on '{context.SceneObject?.Name}'";
        Log.Error($"Exception{where}: {e}");
        ExceptionCaught?.Invoke(e, context);
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
        Services.Clear();
    }

    internal void OnHierarchyChanged() => HierarchyVersion++;

    /// <summary>Adds a system stepped every frame after the updates, for as long as the engine lives.</summary>
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    /// <summary>Adds a system stepped after every physics step, for as long as the engine lives.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    void RunFixedStepSystems()
    {
        for (var i = 0; i < _fixedStepSystems.Count; i++)
        {
            try { _fixedStepSystems[i].AfterFixedStep(Time.FixedDeltaTime); }
            catch (Exception e) { ReportException(e, null); }
        }
    }

    void RunFrameSystems()
    {
        for (var i = 0; i < _frameSystems.Count; i++)
        {
            try { _frameSystems[i].AfterUpdate(Time.DeltaTime); }
            catch (Exception e) { ReportException(e, null); }
        }
    }

    internal long NextObjectId() => ++_nextObjectId;

    internal void OnRootChanged(SceneObject obj, bool isRoot)
    {
        if (isRoot == obj.InRoots) return;
        obj.InRoots = isRoot;
        if (isRoot) _roots.Add(obj);
        else _roots.RemoveAt(_roots.LastIndexOf(obj));
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.Traits = BehaviourTraits.Of(b.GetType());
        b.Order = b.Traits.Order;
        b.Sequence = ++_nextSequence;
        b.Registered = true;
        _all.Add(b);
        if (b.Traits.HasFixedUpdate) _fixed.Add(b);
        if (b.Traits.HasUpdate) _update.Add(b);
        if (b.Traits.HasLateUpdate) _late.Add(b);
        if (_batchDepth > 0) _awakeQueue.Add(b);
        else TryAwake(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.Registered) return;
        if (b.IsActiveAndEnabled && !b.CallbacksEnabled) EnableCallbacks(b);
        else if (!b.IsActiveAndEnabled && b.CallbacksEnabled) DisableCallbacks(b);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Registered) continue;
            if (active)
            {
                if (!b.Awoken) { if (_batchDepth == 0) TryAwake(b); }
                else if (b.Enabled && !b.CallbacksEnabled) EnableCallbacks(b);
            }
            else
            {
                if (b.CallbacksEnabled) DisableCallbacks(b);
                Routines.StopAll(b);
            }
        }
    }

    void BeginBatch() => _batchDepth++;

    void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_awakeQueue.Count == 0) return;
        var batch = _spareAwakeBatches.Count > 0 ? _spareAwakeBatches.Pop() : new List<Behaviour>();
        batch.AddRange(_awakeQueue);
        _awakeQueue.Clear();
        batch.Sort(OrderComparer.Instance);
        try
        {
            for (var i = 0; i < batch.Count; i++) TryAwake(batch[i]);
        }
        finally
        {
            batch.Clear();
            _spareAwakeBatches.Push(batch);
        }
    }

    void TryAwake(Behaviour b)
    {
        if (b.Awoken || !b.Registered || b.SceneObject.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        b.Awoken = true;
        try { b.CallAwake(); }
        catch (Exception e) { ReportException(e, b); }
        if (b.IsActiveAndEnabled && !b.CallbacksEnabled && b.Registered) EnableCallbacks(b);
    }

    void EnableCallbacks(Behaviour b)
    {
        b.CallbacksEnabled = true;
        NoteLive(b);
        try { b.CallOnEnable(); }
        catch (Exception e) { ReportException(e, b); }
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    void DisableCallbacks(Behaviour b)
    {
        b.CallbacksEnabled = false;
        NoteLive(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { ReportException(e, b); }
    }

    // Told before the behaviour's own code runs, so a change it makes in there has the last word.
    void NoteLive(Behaviour b)
    {
        var traits = b.Traits;
        if (traits.HasFixedUpdate) _fixed.Refresh(b);
        if (traits.HasUpdate) _update.Refresh(b);
        if (traits.HasLateUpdate) _late.Refresh(b);
    }

    void ApplyLists()
    {
        _all.Apply();
        _fixed.Apply();
        _update.Apply();
        _late.Apply();
    }

    void RunPendingStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        _startBatch.Sort(OrderComparer.Instance);
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var b = _startBatch[i];
            b.StartQueued = false;
            if (!b.Registered || b.Started || !b.CallbacksEnabled) continue;
            b.Started = true;
            NoteLive(b);
            try { b.CallStart(); }
            catch (Exception e) { ReportException(e, b); }
        }
        _startBatch.Clear();
    }

    void RunFixedUpdate()
    {
        var items = _fixed.Items;
        var live = _fixed.Live;
        for (var i = 0; i < items.Length; i++)
        {
            if (!live[i]) continue;
            var b = items[i];
            if (!b.Started || !b.CallbacksEnabled) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    void RunUpdate()
    {
        var items = _update.Items;
        var live = _update.Live;
        for (var i = 0; i < items.Length; i++)
        {
            if (!live[i]) continue;
            var b = items[i];
            if (!b.Started || !b.CallbacksEnabled) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    void RunLateUpdate()
    {
        var items = _late.Items;
        var live = _late.Live;
        for (var i = 0; i < items.Length; i++)
        {
            if (!live[i]) continue;
            var b = items[i];
            if (!b.Started || !b.CallbacksEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    void EndOfFrame()
    {
        ProcessDestruction();
        Routines.Compact();
        Invocations.Compact();
        Resources.EndOfFrame();
        Prefs.EndOfFrame();
        Input.EndFrame();
    }

    void ProcessDestruction()
    {
        // OnDestroy may destroy more objects; those go in the same frame.
        for (var round = 0; round < DestructionRounds && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); round++)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                _componentDestroyBatch.Clear();
                _componentDestroyBatch.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                for (var i = 0; i < _componentDestroyBatch.Count; i++) DestroyComponent(_componentDestroyBatch[i]);
                _componentDestroyBatch.Clear();
            }
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            var rootsGone = false;
            foreach (var obj in _destroyBatch)
            {
                if (obj.IsDestroyed) continue;
                rootsGone |= obj.Transform.Parent == null;
                DestroyTree(obj);
                obj.Transform.DetachFromParentForDestroy();
            }
            // One ordered pass for the whole batch instead of a search of the roots per object.
            if (rootsGone) _roots.RemoveAll(static r => r.IsDestroyed);
            _destroyBatch.Clear();
        }
    }

    void DestroyTree(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--) Retire(components[i]);
        Routines.StopAllOf(obj);
        Invocations.CancelAllOf(obj);
        obj.IsDestroyed = true;
        obj.Transform.Destroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Retire(c);
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invocations.CancelAll(b);
        }
        c.SceneObject.RemoveComponent(c);
    }

    void Retire(Component c)
    {
        if (c is Behaviour b && b.Registered)
        {
            if (b.CallbacksEnabled) DisableCallbacks(b);
            if (b.Awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { ReportException(e, b); }
            }
            b.Registered = false;
            _all.MarkRemoved();
            _fixed.MarkRemoved();
            _update.MarkRemoved();
            _late.MarkRemoved();
        }
        try { c.OnDetached(); }
        catch (Exception e) { ReportException(e, c); }
    }

    static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    static T RootComponent<T>(SceneObject root, Prefab prefab) where T : Component =>
        root.GetComponent<T>() ?? throw new InvalidOperationException(
            $"{prefab} built '{root.Name}' without a {typeof(T).Name} on its root.");
}
