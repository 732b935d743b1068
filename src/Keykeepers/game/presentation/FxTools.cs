using System.Numerics;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Presentation;
using Keykeepers.Game.Core;

/// <summary>A named effect template.</summary>
public sealed class Dictionary
{
    public string name = "";
    public Prefab? effect;
}

/// <summary>A named sprite.</summary>
public sealed class SpriteDictionary
{
    public string name = "";
    public Sprite? sprite;
}

/// <summary>
/// The game's catalogue of effects: created by name under the game's trash container, so a level
/// reset sweeps them away, and recoloured on demand. Names compare exactly; the first entry wins.
/// Effects that end by themselves come from a pool: one that has played is parked and handed out
/// again, so fights, defeats and captures make no new objects once the pool holds enough.
/// </summary>
public class FxTools : VelBehaviour
{
    const float SameColour = 1e-10f;
    const string PoolName = "EffectPool";

    public Dictionary[] vfx = [];
    public SpriteDictionary[] sprites = [];
    /// <summary>How many parked copies of each effect <see cref="Prewarm"/> makes ready.</summary>
    public int prewarm;
    EffectPool? _pool;

    public EffectPool Pool => _pool ??= MakePool();

    protected override void Awake()
    {
        base.Awake();
        _pool ??= MakePool();
    }

    /// <summary>At a level's start: every effect of the table gets <see cref="prewarm"/> parked copies, so play makes none.</summary>
    public void Prewarm()
    {
        if (prewarm <= 0) return;
        foreach (var entry in vfx)
            if (entry.effect != null) Pool.Prewarm(entry.effect, prewarm);
    }

    EffectPool MakePool()
    {
        var holder = new SceneObject(PoolName, Engine, Transform);
        holder.SetActive(false);
        return holder.AddComponent<EffectPool>();
    }

    public Prefab? GetEffect(string name)
    {
        foreach (var entry in vfx)
            if (string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.effect;
        return null;
    }

    public Sprite? GetSprite(string name)
    {
        foreach (var entry in sprites)
            if (string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.sprite;
        return null;
    }

    public void PlayVfx(Prefab? effect, Vector3 position, Quaternion rotation, float size) =>
        Create(effect, position, rotation, size);

    public void GetNPlayVfx(string name, Vector3 position, Quaternion rotation, float size) =>
        PlayNGetVfx(name, position, rotation, size);

    /// <summary>The created effect, or none (with a warning) when the name is not in the table.</summary>
    public SceneObject? PlayNGetVfx(string name, Vector3 position, Quaternion rotation, float size)
    {
        var effect = GetEffect(name);
        if (effect == null) Engine.Log.Warning($"[FxTools] no effect named '{name}'");
        return Create(effect, position, rotation, size);
    }

    public void PlayVfxWithColor(Prefab? effect, Vector3 position, Quaternion rotation, float size, Color color)
    {
        var copy = Create(effect, position, rotation, size);
        if (copy == null) return;
        foreach (var system in ParticleSystemsOf(copy)) SetColorMain(system, color);
    }

    /// <summary>Tints every particle system of the effect: a white start colour stays white, the colour over lifetime takes the tint.</summary>
    public void SetColorAll(SceneObject effectObject, Color color)
    {
        foreach (var system in ParticleSystemsOf(effectObject))
        {
            var start = system.StartColor.Color;
            if (!Same(start, Color.White with { A = start.A })) SetColorMain(system, color);
            system.ColorOverLifetime = Tinted(system.ColorOverLifetime.Gradient, color);
        }
    }

    /// <summary>A single start colour of <paramref name="color"/>'s hue, keeping the system's own alpha.</summary>
    public void SetColorMain(ParticleSystem particleSystem, Color color) =>
        particleSystem.StartColor = color with { A = particleSystem.StartColor.Color.A };

    SceneObject? Create(Prefab? effect, Vector3 position, Quaternion rotation, float size)
    {
        if (effect == null) return null;
        var copy = Pool.Rent(effect, position, rotation, GAME?.trash);
        copy.Transform.LocalScale = new Vector3(size);
        return copy;
    }

    static List<ParticleSystem> ParticleSystemsOf(SceneObject obj) => obj.GetComponentsInChildren<ParticleSystem>();

    static Gradient Tinted(Gradient? source, Color color)
    {
        source ??= new Gradient();
        var keys = source.ColorKeys;
        var tinted = new GradientColorKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) tinted[i] = new GradientColorKey(color, keys[i].Time);
        return new Gradient(tinted, source.AlphaKeys);
    }

    static bool Same(Color a, Color b)
    {
        var d = a.ToVector4() - b.ToVector4();
        return d.LengthSquared() < SameColour;
    }
}
