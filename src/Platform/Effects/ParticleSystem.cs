using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Effects;

/// <summary>
/// Emits and simulates particles on game time, every frame: a cycle of <see cref="Duration"/>
/// seconds with a steady rate and timed bursts, optionally looping. Particles live in world space
/// in a preallocated array of <see cref="MaxParticles"/>, so a running system allocates nothing;
/// start speed, size and the shape follow the object's world scale, so an effect placed at size 3
/// is three times as big. Each system draws from its own random source, seeded by its object, so
/// effects never shift the game's random numbers.
/// </summary>
public sealed class ParticleSystem : Behaviour, IBillboardSource, IRestartable
{
    protected internal override void OnAttached() => Drawables.Of(Engine).BillboardSources.Add(this);

    protected internal override void OnDetached() => Drawables.Of(Engine).BillboardSources.Remove(this);

    static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    Particle[] _particles = [];
    int _count;
    float _cycleTime;
    float _emitCarry;
    bool _emitting;
    bool _alive;
    EngineRandom? _random;
    int _runs;

    /// <summary>Raised once the system has stopped and its last particle died, when <see cref="StopAction"/> is <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? Stopped;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public ParticleStopAction StopAction { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public MinMaxGradient StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Multiplies each particle's start colour by this over its life, when enabled.</summary>
    public bool ColorOverLifetimeEnabled { get; set; }
    public MinMaxGradient ColorOverLifetime { get; set; } = new Gradient();

    /// <summary>Emitting (between Play and Stop, or the end of a non-looping cycle).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void CollectBillboards(List<Billboard> into)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            into.Add(new Billboard(p.Position, p.Size, p.Color));
        }
    }

    protected override void Awake()
    {
        EnsureCapacity();
        if (PlayOnAwake) Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Starts a cycle from its beginning; a system already emitting carries on.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsureCapacity();
        _emitting = _alive = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Makes its particle buffer and random source now, so its first play makes neither (a pool's copies made ready ahead).</summary>
    internal void Prepare()
    {
        EnsureCapacity();
        _ = Random;
    }

    /// <summary>
    /// As a fresh copy of its template would be: no particles, the cycle at its start and playing
    /// when it plays on awake, and a random source of its own for this run (a reused effect does not
    /// repeat the pattern of its last run).
    /// </summary>
    public void Restart()
    {
        _count = 0;
        _emitting = _alive = false;
        _cycleTime = _emitCarry = 0f;
        _runs++;
        Random.Reseed(unchecked((int)(SceneObject.Id * 2654435761L) + _runs * 40503));
        if (PlayOnAwake) Play();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
        if (count > 0) _alive = true;
    }

    void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) EmitFor(dt);
        if (_alive && !IsAlive) Finish();
    }

    void Age(float dt)
    {
        var pull = Gravity * (GravityModifier * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Color = ColorOf(p);
        }
    }

    void EmitFor(float dt)
    {
        var from = _cycleTime;
        _cycleTime += dt;
        FireBursts(from, _cycleTime);
        _emitCarry += RateOverTime * dt;
        var n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        while (_cycleTime >= Duration)
        {
            if (!Looping || Duration <= 0f)
            {
                _cycleTime = MathF.Max(Duration, 0f);
                _emitting = false;
                return;
            }
            _cycleTime -= Duration;
            FireBursts(0f, _cycleTime);
        }
    }

    /// <summary>Bursts due in [from, to) of the cycle, and none at or past its end.</summary>
    void FireBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && b.Time < to && b.Time < Duration) Emit(b.Count);
        }
    }

    EngineRandom Random => _random ??= new EngineRandom(unchecked((int)(SceneObject.Id * 2654435761L)));

    void Spawn()
    {
        var scale = WorldScale();
        var (localPosition, localDirection) = SampleShape();
        ref var p = ref _particles[_count++];
        p.Position = Transform.TransformPoint(localPosition);
        p.Velocity = Transform.TransformDirection(localDirection) * (StartSpeed.Evaluate(Random.Value) * scale);
        p.Size = StartSize.Evaluate(Random.Value) * scale;
        p.Lifetime = MathF.Max(StartLifetime.Evaluate(Random.Value), 1e-4f);
        p.Age = 0f;
        p.Seed = Random.Value;
        p.StartColor = StartColor.Evaluate(Duration <= 0f ? 0f : _cycleTime / Duration, p.Seed);
        p.Color = ColorOf(p);
    }

    (Vector3 Position, Vector3 Direction) SampleShape()
    {
        if (Shape == ParticleShape.Sphere)
        {
            var direction = Random.OnUnitSphere;
            return (direction * (ShapeRadius * MathF.Cbrt(Random.Value)), direction);
        }
        var c = Random.InsideUnitCircle;
        var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
        return (new Vector3(c.X * ShapeRadius, c.Y * ShapeRadius, 0f),
            Vector3.Normalize(new Vector3(c.X * spread, c.Y * spread, 1f)));
    }

    Color ColorOf(in Particle p) =>
        ColorOverLifetimeEnabled ? p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge, p.Seed) : p.StartColor;

    float WorldScale()
    {
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    void EnsureCapacity()
    {
        var size = Math.Max(MaxParticles, 0);
        if (_particles.Length == size) return;
        var resized = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    void Finish()
    {
        _alive = false;
        if (StopAction == ParticleStopAction.Destroy) Engine.Destroy(SceneObject);
        else if (StopAction == ParticleStopAction.Disable) SceneObject.SetActive(false);
        else if (StopAction == ParticleStopAction.Callback) Stopped?.Invoke(this);
    }
}
