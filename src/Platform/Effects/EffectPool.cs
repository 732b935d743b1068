using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Effects;

/// <summary>
/// Copies of one-shot effect templates, handed out again once they have played. Its object is kept
/// inactive: a copy that has played is parked under it (so it is neither updated nor drawn), and a
/// copy handed out is moved under the caller's parent, which wakes it. A template whose root has no
/// particle system that removes its object at the end cannot tell when it is over: its copies are
/// made afresh each time, as without the pool.
/// </summary>
public sealed class EffectPool : Component, IObjectPool
{
    readonly Dictionary<Prefab, Stack<PooledEffect>> _spare = new();

    /// <summary>Copies made so far, of every template (those handed out included).</summary>
    public int Created { get; private set; }

    /// <summary>How many played copies of <paramref name="prefab"/> wait to be handed out.</summary>
    public int SpareOf(Prefab prefab) => _spare.TryGetValue(prefab, out var spare) ? spare.Count : 0;

    /// <summary>Makes copies until <paramref name="count"/> wait parked; each wakes for the first time when first handed out.</summary>
    public void Prewarm(Prefab prefab, int count)
    {
        var spare = SpareFor(prefab);
        while (spare.Count < count)
        {
            var copy = Engine.Instantiate(prefab, Transform);
            Created++;
            var pooled = Adopt(copy, prefab);
            if (pooled == null)
            {
                // Not poolable: nothing to keep, and no point trying again.
                Engine.Destroy(copy);
                return;
            }
            spare.Push(pooled);
        }
    }

    /// <summary>A copy of <paramref name="prefab"/> at the given placement under <paramref name="parent"/>, as fresh as a new one.</summary>
    public SceneObject Rent(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var spare = SpareFor(prefab);
        while (spare.Count > 0)
        {
            var pooled = spare.Pop();
            var obj = pooled.SceneObject;
            if (obj.IsDestroyed || obj.IsDestroying) continue;
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            pooled.Wake();
            return obj;
        }
        var copy = Engine.Instantiate(prefab, position, rotation, parent);
        Created++;
        Adopt(copy, prefab)?.Wake();
        return copy;
    }

    /// <summary>Takes back a copy that has played: parked under this pool's inactive object.</summary>
    internal void Park(PooledEffect pooled)
    {
        if (IsDestroyed || SceneObject.IsDestroying) return;
        pooled.Transform.SetParent(Transform, worldPositionStays: false);
        SpareFor(pooled.Template).Push(pooled);
    }

    PooledEffect? Adopt(SceneObject copy, Prefab prefab)
    {
        var root = copy.GetComponent<ParticleSystem>();
        if (root == null || root.StopAction != ParticleStopAction.Destroy) return null;
        var pooled = copy.AddComponent<PooledEffect>();
        pooled.Init(this, prefab, root);
        return pooled;
    }

    Stack<PooledEffect> SpareFor(Prefab prefab)
    {
        if (!_spare.TryGetValue(prefab, out var spare)) _spare[prefab] = spare = new Stack<PooledEffect>(8);
        return spare;
    }
}
