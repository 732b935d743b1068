/*
 * Checks that StateHash ignores an effect pool and its parked copies but still notices a moved
 * object. HashOf builds a fresh engine and scene, brings the pool into the named state and returns
 * the hash, which the theory compares with that of a scene without a pool.
 */
using System.Numerics;
using Keykeepers.Desktop.Hosting;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

public class StateHashTests
{
    static Engine NewEngine() => new(new EngineOptions { Log = new Log { WriteToConsole = false } });

    /// <summary>
    /// Four particles at time 0 and none after, so the effect ends by itself within about 0.3 s.
    /// </summary>
    static readonly Prefab Burst = new("burst", engine =>
    {
        var root = engine.CreateObject("burst");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.StartLifetime = 0.2f;
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        ps.StopAction = ParticleStopAction.Destroy;
        return root;
    });

    // The same scene, with or without an effect pool beside its objects, and whether the pool's
    // parked copies were ever used or only made ready.
    static string HashOf(string pool, float moved = 0f)
    {
        using var engine = NewEngine();
        EffectPool? effects = null;
        engine.Build(() =>
        {
            var game = new SceneObject("game", engine);
            new SceneObject("unit", engine, game.Transform).Transform.Position = new Vector3(1f + moved, 2f, 3f);
            // Leaves effects null for "none"; "empty" gets a pool that is never used.
            if (pool == "none") return;
            var holder = new SceneObject("EffectPool", engine, game.Transform);
            holder.SetActive(false);
            effects = holder.AddComponent<EffectPool>();
        });
        if (pool == "prewarmed") effects!.Prewarm(Burst, 3);
        if (pool == "played")
        {
            effects!.Rent(Burst, new Vector3(5f, 0f, 0f), Quaternion.Identity, null);
            // 60 ticks make one second, well past the end of the burst, so its copy is parked
            // again before hashing.
            for (var i = 0; i < 60; i++) engine.Tick(1 / 60f);
        }
        // A "played" engine has ticked 61 times and the others once, so equal hashes also need the
        // elapsed time to stay out.
        engine.Tick(1 / 60f);
        return StateHash.Of(engine);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("prewarmed")]
    [InlineData("played")]
    public void An_effect_pool_and_its_parked_copies_leave_the_hash_as_without_them(string pool)
    {
        Assert.Equal(HashOf("none"), HashOf(pool));
        // Guards against a hash that ignores too much: a shift of 0.01 must still change it.
        Assert.NotEqual(HashOf("none"), HashOf(pool, moved: 0.01f));
    }
}
