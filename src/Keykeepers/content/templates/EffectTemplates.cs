using System.Numerics;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// The game's named effects. Each is a one-shot burst whose root system outlives its children and
/// then removes the whole effect.
/// </summary>
public static class EffectTemplates
{
    public const string Poof = "poof";
    public const string KeyCaptured = "keyCaptured";
    public const string Attack = "attack";
    public const string AttackSound = "PowerAttack";
    /// <summary>Parked copies of each effect made ready at a level's start: more than the bot's busiest fights have playing at once.</summary>
    public const int Prewarm = 8;

    public static readonly Prefab PoofPrefab = new(Poof, BuildPoof);
    public static readonly Prefab KeyCapturedPrefab = new(KeyCaptured, BuildKeyCaptured);
    public static readonly Prefab AttackPrefab = new(Attack, BuildAttack);

    public static Dictionary[] Table() =>
    [
        new Dictionary { name = Poof, effect = PoofPrefab },
        new Dictionary { name = KeyCaptured, effect = KeyCapturedPrefab },
        new Dictionary { name = Attack, effect = AttackPrefab },
    ];

    /// <summary>A puff of smoke that billows up and thins out, with a few sparks of the enemy's colour.</summary>
    static SceneObject BuildPoof(Engine engine)
    {
        var root = engine.CreateObject(Poof);
        var smoke = Burst(root, 22, lifetime: new FloatRange(0.45f, 0.8f), speed: new FloatRange(1.2f, 2.8f), size: new FloatRange(0.45f, 0.9f));
        smoke.StartColor = new MinMaxGradient(Color.White, Palette.Lighter(Palette.Grey, 0.55f));
        smoke.GravityModifier = -0.15f;
        smoke.ShapeRadius = 0.35f;
        smoke.ColorOverLifetime = FadeOut(Color.White);
        var sparks = Burst(engine.CreateObject("Sparks", root.Transform), 12, new FloatRange(0.3f, 0.55f), new FloatRange(3f, 5f), new FloatRange(0.12f, 0.22f));
        sparks.StartColor = new MinMaxGradient(Palette.Pink, Palette.Purple);
        sparks.GravityModifier = 0.6f;
        sparks.StopAction = ParticleStopAction.None;
        return root;
    }

    /// <summary>A quick flash of hits where a creature strikes an enemy, with the sound of the blow.</summary>
    static SceneObject BuildAttack(Engine engine)
    {
        var root = engine.CreateObject(Attack);
        var hits = Burst(root, 10, new FloatRange(0.15f, 0.3f), new FloatRange(2f, 4f), new FloatRange(0.1f, 0.2f));
        hits.StartColor = new MinMaxGradient(Color.White, Palette.Gold);
        var sound = root.AddComponent<Game.Units.AudioPowerAttack>();
        sound.audio = AttackSound;
        return root;
    }

    /// <summary>A golden sparkle that pops out of the captured key and falls away.</summary>
    static SceneObject BuildKeyCaptured(Engine engine)
    {
        var root = engine.CreateObject(KeyCaptured);
        var glow = Burst(root, 8, new FloatRange(0.35f, 0.5f), new FloatRange(0.3f, 0.8f), new FloatRange(0.7f, 1.1f));
        glow.StartColor = Palette.Gold with { A = 0.8f };
        glow.ColorOverLifetime = FadeOut(Color.White);
        var sparkle = Burst(engine.CreateObject("Sparkle", root.Transform), 26, new FloatRange(0.3f, 0.45f), new FloatRange(2.5f, 5f), new FloatRange(0.1f, 0.25f));
        sparkle.StartColor = new MinMaxGradient(Palette.Gold, Palette.Cream);
        sparkle.GravityModifier = 0.8f;
        sparkle.StopAction = ParticleStopAction.None;
        return root;
    }

    static ParticleSystem Burst(SceneObject obj, int count, FloatRange lifetime, FloatRange speed, FloatRange size)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.1f;
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.MaxParticles = count;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.2f;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.ColorOverLifetimeEnabled = true;
        system.ColorOverLifetime = FadeOut(Color.White);
        system.StopAction = ParticleStopAction.Destroy;
        return system;
    }

    static Gradient FadeOut(Color color) => new(
        [new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.5f), new GradientAlphaKey(0f, 1f)]);
}
