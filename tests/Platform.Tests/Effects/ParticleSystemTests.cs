/*
 * Steps particle systems frame by frame in a headless engine and checks their counts, lifetime,
 * colour, fall and size. Each test passes its settings to one helper, which builds the effect and
 * returns its component. The test then ticks the engine and reads the live particles. Nothing is
 * emitted at a steady rate unless a test asks for it, so most expected numbers follow from a
 * single burst.
 */
using System.Numerics;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Effects;

public class ParticleSystemTests
{
    readonly Keykeepers.Platform.Loop.Engine _engine = Headless.NewEngine();

    ParticleSystem Effect(Action<ParticleSystem> setUp, float scale = 1f)
    {
        ParticleSystem ps = null!;
        // Objects made inside Build wake when the batch is complete, so the component has its
        // settings and scale before its first lifecycle moment. The rate and lifetime are set
        // before setUp runs, which lets a test override them.
        _engine.Build(() =>
        {
            var obj = new SceneObject("fx", _engine);
            obj.Transform.LocalScale = new Vector3(scale);
            ps = obj.AddComponent<ParticleSystem>();
            ps.RateOverTime = 0f;
            ps.StartLifetime = 1f;
            setUp(ps);
        });
        return ps;
    }

    /// <summary>
    /// The second row caps a burst of 50 at the maximum of 10. The last loops every 0.5 s with a
    /// burst at 0.25 s, so 61 frames, just over a second, hold the bursts at 0.25 and 0.75: 2 × 5 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 20, 1000, false, 1, 20)]
    [InlineData(0f, 50, 10, false, 1, 10)]
    [InlineData(30f, 0, 1000, true, 60, 30)]
    [InlineData(0f, 5, 1000, true, 61, 10)]
    public void Particle_counts(float rate, int burst, int max, bool looping, int frames, int expected)
    {
        var ps = Effect(p =>
        {
            p.RateOverTime = rate;
            p.MaxParticles = max;
            p.Looping = looping;
            p.Duration = 0.5f;
            // Longer than any row runs, so no particle dies and the count equals the number
            // emitted.
            p.StartLifetime = 10f;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(looping ? 0.25f : 0f, burst));
        });
        _engine.Frames(frames);
        // A steady rate may be one particle short after summing float frame times; bursts are exact.
        Assert.InRange(ps.ParticleCount, rate > 0f ? expected - 1 : expected, expected);
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_then_removes_its_object()
    {
        var ps = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 20));
            p.StopAction = ParticleStopAction.Destroy;
        });

        _engine.Frames(1);
        Assert.Equal(20, ps.ParticleCount);
        // About 0.92 s have now passed: beyond the 0.5 s duration, so the system no longer plays,
        // but within the 1 s lifetime, so the particles remain.
        _engine.Seconds(0.9f);
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        _engine.Seconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.True(ps.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Colour_over_lifetime_tints_the_start_colour_as_particles_age()
    {
        var ps = Effect(p =>
        {
            p.StartColor = new Color(1f, 0.5f, 0f, 0.8f);
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = new Gradient([new(Color.White, 0f), new(Color.Red, 1f)], [new(1f, 0f), new(0f, 1f)]);
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.Looping = false;
        });

        _engine.Frames(1);
        _engine.Seconds(0.5f);

        // At half its life the gradient gives (1, 0.5, 0.5) with alpha 0.5. Multiplied by the
        // start colour, green is 0.5 × 0.5 = 0.25 and alpha 0.8 × 0.5 = 0.4.
        var c = ps.Particles[0].Color;
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0.25f, c.G, 2);
        Assert.Equal(0.4f, c.A, 2);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_time_scale_zero_holds_them()
    {
        var ps = Effect(p =>
        {
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _engine.Frames(1);
        _engine.Seconds(0.5f);
        var y = ps.Particles[0].Position.Y;
        // Free fall at 9.81 for half a second is about 1.23 units; the range leaves room for the
        // error of stepping by frames.
        Assert.InRange(y, -1.4f, -1.1f);

        _engine.Time.TimeScale = 0f;
        _engine.Seconds(0.5f);
        Assert.Equal(y, ps.Particles[0].Position.Y);
    }

    [Fact]
    public void An_effect_placed_at_size_three_has_particles_three_times_as_big()
    {
        var ps = Effect(p =>
        {
            p.StartSize = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        }, scale: 3f);
        _engine.Frames(1);
        foreach (var particle in ps.Particles) Assert.Equal(1.5f, particle.Size, 5);
    }
}
