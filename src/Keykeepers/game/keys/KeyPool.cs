using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Keys;

/// <summary>
/// Keys that have been captured, parked under this pool's inactive object (out of the physics,
/// the drawing and the game's list of keys) and dropped again by the next defeated enemy, so a
/// fight's keys make no new objects once the pool holds enough.
/// </summary>
public sealed class KeyPool : Component, IObjectPool
{
    readonly Stack<Key> _spare = new(16);

    public int Spare => _spare.Count;

    /// <summary>Keys made so far through the pool (parked or in play).</summary>
    public int Created { get; private set; }

    /// <summary>Makes keys until <paramref name="count"/> wait parked; each wakes for the first time when first dropped.</summary>
    public void Prewarm(Prefab template, int count)
    {
        while (_spare.Count < count)
        {
            var key = Engine.Instantiate(template, Transform).GetComponent<Key>();
            Created++;
            if (key == null) return;
            key.pool = this;
            _spare.Push(key);
        }
    }

    /// <summary>A key at rest at the given placement, at the scene's root, as fresh as a new one.</summary>
    public Key? Drop(Prefab template, Vector3 position, Quaternion rotation)
    {
        while (_spare.Count > 0)
        {
            var key = _spare.Pop();
            if (key.IsDestroyed || key.SceneObject.IsDestroying) continue;
            key.Transform.SetParent(null, worldPositionStays: false);
            key.Transform.SetPositionAndRotation(position, rotation);
            key.Reuse();
            return key;
        }
        var made = Engine.Instantiate(template, position, rotation).GetComponent<Key>();
        Created++;
        if (made != null) made.pool = this;
        return made;
    }

    /// <summary>Takes back a captured key.</summary>
    internal void Park(Key key)
    {
        if (IsDestroyed || SceneObject.IsDestroying)
        {
            Engine.Destroy(key.SceneObject);
            return;
        }
        key.Transform.SetParent(Transform, worldPositionStays: false);
        _spare.Push(key);
    }
}
