/*
 * Checks that an EffectPool hands out particle effects, takes them back when they end and reuses
 * them. Build sets up the pool and the trash object that parents most rented copies, and has to
 * run before _pool or _trash is used. Burst makes a prefab whose factory counts its runs in
 * _built, which tells a new copy from a reused one. The tests rent copies, run the engine past the
 * end of the burst, and then look at the spare count and at what state the copies are in.
 */
using System.Numerics;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Effects;

public class EffectPoolTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();
    EffectPool _pool = null!;
    Transform _trash = null!;
    int _built;

    /// <summary>Counts its restarts, and the frames it was updated in, as a game part of an effect would.</summary>
    sealed class Part : Behaviour, IRestartable
    {
        public int Restarts;
        public int Updates;
        public void Restart() => Restarts++;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// White that goes from opaque to clear. It is one shared instance, so a test can check by
    /// reference that a reused effect has this very gradient back.
    /// </summary>
    static readonly Gradient Fade = new([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(0f, 1f)]);

    // A one-shot like the game's: a root burst that removes its object, a child burst that only stops.
    Prefab Burst() => new("burst", engine =>
    {
        _built++;
        var root = engine.CreateObject("burst");
        var ps = Configure(root.AddComponent<ParticleSystem>(), 10, ParticleStopAction.Destroy);
        ps.StartColor = Color.Yellow;
        ps.ColorOverLifetime = Fade;
        Configure(engine.CreateObject("sparks", root.Transform).AddComponent<ParticleSystem>(), 6, ParticleStopAction.None);
        root.AddComponent<Part>();
        return root;
    });

    /// <summary>
    /// Gives one burst of count particles at time zero and no steady stream. They live 0.3 seconds,
    /// so the one second the tests wait is well past the end of the effect.
    /// </summary>
    static ParticleSystem Configure(ParticleSystem ps, int count, ParticleStopAction stop)
    {
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.MaxParticles = count;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = 0.3f;
        ps.ColorOverLifetimeEnabled = true;
        ps.StopAction = stop;
        return ps;
    }

    void Build()
    {
        _engine.Build(() =>
        {
            var holder = new SceneObject("pool", _engine);
            // Copies parked below an inactive holder are inactive in the hierarchy themselves,
            // which keeps them from being updated or drawn.
            holder.SetActive(false);
            _pool = holder.AddComponent<EffectPool>();
            _trash = new SceneObject("trash", _engine).Transform;
        });
    }

    [Fact]
    public void A_reused_effect_starts_as_a_fresh_copy_does_scale_colours_particles_timers_parent_and_parts()
    {
        Build();
        var prefab = Burst();
        var first = _pool.Rent(prefab, new Vector3(1f, 0f, 0f), Quaternion.Identity, _trash);
        _engine.Frames(1);
        var root = first.GetComponent<ParticleSystem>()!;
        // Taken relative to the effect, so it can be compared with the second run at another
        // place.
        var firstPattern = root.Particles[0].Position - first.Transform.Position;
        // What a user of an effect may change on its copy: size, tint, a halted child.
        first.Transform.LocalScale = new Vector3(3f);
        root.StartColor = Color.Red;
        root.ColorOverLifetime = new Gradient();
        var sparks = first.Transform.Children[0].SceneObject.GetComponent<ParticleSystem>()!;
        _engine.Seconds(1f);
        // The root's stop action is Destroy, yet in the pool its end must leave the copy alive,
        // inactive and back under the pool.
        Assert.False(first.ActiveInHierarchy);
        Assert.Same(_pool.Transform, first.Transform.Parent);

        var other = new SceneObject("other", _engine).Transform;
        var again = _pool.Rent(prefab, new Vector3(0f, 0f, 5f), Quaternion.Identity, other);
        Assert.Same(first, again);
        Assert.Equal(1, _built);
        Assert.Same(other, again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 5f), again.Transform.Position);
        // The first user's scale of 3, red tint and empty gradient must not carry over to the next
        // one.
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Color.Yellow, root.StartColor.Color);
        Assert.Same(Fade, root.ColorOverLifetime.Gradient);
        // Read before a frame has run on the second rent: the system must already be playing but
        // still be empty and at time zero.
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(0f, root.CycleTime);
        Assert.True(root.IsPlaying && sparks.IsPlaying);
        // Two rents but one restart: only the reuse restarts the parts, since a newly built copy
        // is fresh already.
        Assert.Equal(1, again.GetComponent<Part>()!.Restarts);

        _engine.Frames(1);
        Assert.Equal(10, root.ParticleCount);
        Assert.Equal(6, sparks.ParticleCount);
        // Both positions are read one frame after a rent, so equal values would mean the reused
        // effect repeats its random pattern.
        Assert.NotEqual(firstPattern, root.Particles[0].Position - again.Transform.Position);
        _engine.Seconds(1f);
        Assert.False(again.ActiveInHierarchy);
        Assert.Equal(1, _pool.SpareOf(prefab));
    }

    [Fact]
    public void A_parked_copy_is_neither_updated_nor_drawn_and_a_prewarmed_one_wakes_only_when_handed_out()
    {
        Build();
        var prefab = Burst();
        _pool.Prewarm(prefab, 2);
        _engine.Frames(5);
        Assert.Equal(2, _built);
        Assert.Equal(2, _pool.SpareOf(prefab));
        // Taken from the pool's children after five frames, so any update or emission of a parked
        // copy would show in the counts below.
        var parked = _pool.Transform.Children[0].SceneObject;
        Assert.Equal(0, parked.GetComponent<Part>()!.Updates);
        Assert.Equal(0, parked.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.False(parked.GetComponent<ParticleSystem>()!.IsActiveAndEnabled);

        var copy = _pool.Rent(prefab, Vector3.Zero, Quaternion.Identity, _trash);
        // A prewarmed copy has not been used yet, so its first rent must not restart its parts.
        Assert.Equal(0, copy.GetComponent<Part>()!.Restarts);
        _engine.Seconds(1f);
        var part = copy.GetComponent<Part>()!;
        // Read after the burst has ended and the copy is parked again; ten more frames must leave
        // the count as it is.
        var updates = part.Updates;
        Assert.True(updates > 0);
        _engine.Frames(10);
        Assert.Equal(updates, part.Updates);
        var billboards = new List<Billboard>();
        // Inactive children have to be included, or the parked systems would be skipped and the
        // list would be empty without proving anything.
        foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.CollectBillboards(billboards);
        Assert.Empty(billboards);
        Assert.Equal(2, _built);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 5)]
    [InlineData(5, 3)]
    public void A_burst_beyond_the_parked_copies_grows_the_pool_and_the_next_burst_makes_none(int prewarm, int burst)
    {
        Build();
        var prefab = Burst();
        _pool.Prewarm(prefab, prewarm);
        var copies = new HashSet<SceneObject>();
        // No frame runs between these rents, so no copy can come back in time and each rent needs
        // one of its own.
        for (var i = 0; i < burst; i++) copies.Add(_pool.Rent(prefab, Vector3.Zero, Quaternion.Identity, _trash));
        Assert.Equal(burst, copies.Count);
        // With 2 parked and 5 wanted, 3 more are built, which makes 5. With 5 parked and 3 wanted
        // none are, and it stays at 5.
        Assert.Equal(Math.Max(prewarm, burst), _built);
        _engine.Seconds(1f);
        Assert.Equal(Math.Max(prewarm, burst), _pool.SpareOf(prefab));

        // The second round may use only copies from the first. With 5 parked and 3 wanted, that
        // means the ones just returned go out before the two not yet used.
        for (var i = 0; i < burst; i++) Assert.Contains(_pool.Rent(prefab, Vector3.Zero, Quaternion.Identity, _trash), copies);
        Assert.Equal(Math.Max(prewarm, burst), _built);
        Assert.Equal(Math.Max(prewarm, burst), _pool.Created);
    }

    [Fact]
    public void A_copy_destroyed_with_its_parent_is_dropped_and_a_template_that_never_ends_is_made_afresh()
    {
        Build();
        var prefab = Burst();
        var lost = _pool.Rent(prefab, Vector3.Zero, Quaternion.Identity, _trash);
        _engine.Destroy(_trash.SceneObject);
        _engine.Frames(1);
        Assert.True(lost.IsDestroyed);
        // Runs past the normal end of the burst, so a late return of the destroyed copy would show
        // in the spare count.
        _engine.Seconds(1f);
        Assert.Equal(0, _pool.SpareOf(prefab));

        // This template has no particle system, so nothing tells the pool when a copy is done.
        // Each rent must build a new one, and Prewarm must park none.
        var plain = new Prefab("plain", engine => engine.CreateObject("plain"));
        var a = _pool.Rent(plain, Vector3.Zero, Quaternion.Identity, null);
        var b = _pool.Rent(plain, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, b);
        _pool.Prewarm(plain, 3);
        Assert.Equal(0, _pool.SpareOf(plain));
        Assert.Equal(0, _engine.ExceptionCount);
    }
}
