using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// Equality is reference equality; code asks <see cref="IsDestroyed"/> explicitly.
/// </summary>
public sealed class SceneObject
{
    // Room for a transform and one more: most objects of a scene are a placed shape.
    readonly List<Component> _components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    int _layer;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            NoteColliders();
        }
    }
    public Engine Engine { get; }
    public Transform Transform { get; }
    public long Id { get; }

    /// <summary>True once the engine removed this object at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    // Routines and invocations of this object's behaviours still listed by the engine.
    internal int RoutineCount;
    internal bool InRoots;
    internal int InvocationCount;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object at the scene root of <paramref name="engine"/>, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, Engine engine, Transform? parent = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Name = name;
        Id = Engine.NextObjectId();
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // A child never enters the roots at all: adding it and taking it out again would cost a
        // search of every root for each child made.
        if (parent == null) Engine.OnRootChanged(this, true);
        else Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Creates an empty child at the parent's local origin.</summary>
    public SceneObject AddChild(string name) => new(name, Engine, Transform);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour) Engine.OnBehaviourAdded(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        Engine.OnRootChanged(this, Transform.Parent == null);
        RefreshActive();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        NoteColliders();
        Engine.OnActiveChanged(this, now);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    /// <summary>The physics keeps what it reads of each collider between steps: a change of layer or activity must reach it.</summary>
    void NoteColliders()
    {
        if (Transform.ColliderCount == 0) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Physics.Collider { Id: >= 0 } c) Engine.Physics.NoteChanged(c);
    }

    public override string ToString() => Name;
}
