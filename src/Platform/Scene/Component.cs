using System.Numerics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// Anything attached to a scene object. Plain components (transforms, colliders, renderers) take no
/// part in the lifecycle; <see cref="Behaviour"/> adds the engine moments.
/// </summary>
public abstract class Component
{
    // The object's transform and engine never change: kept here too, so the hot paths of a crowd
    // reach them without a trip through the scene object.
    Transform _transform = null!;
    Engine _engine = null!;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => _transform;
    public Engine Engine => _engine;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the owning object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => SceneObject.IsDestroyed;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        _transform = owner.Transform;
        _engine = owner.Engine;
        OnAttached();
    }

    /// <summary>Runs when the component is added to its object (engine services register here).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Runs when the component or its object is removed at the end of a frame.</summary>
    protected internal virtual void OnDetached() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Destroys a scene object at the end of the current frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target != null) target.Engine.Destroy(target);
    }

    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(prefab, position, rotation, parent);

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Engine.Instantiate(prefab, parent);

    public T Instantiate<T>(Prefab<T> prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => Engine.Instantiate(prefab, position, rotation, parent);

    public T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component =>
        Engine.Instantiate(prefab, parent);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
