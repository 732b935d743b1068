using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Runs every live tween once per frame, after the routines and before LateUpdate, in order of
/// creation: when several tweens write one value in a frame, the newest has the last word.
/// Tweens created during the step first run in the next frame. Cores are pooled, so stepping
/// running tweens allocates nothing. The packed turns (<see cref="Turns"/>) are stepped after them.
/// </summary>
public sealed class TweenEngine
{
    readonly Engine _engine;
    readonly List<TweenCore> _running = new(256);
    readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    int _alive;

    // Cores of every kind the engine's calls ask for are made with the engine: the first tween of
    // a kind (and its pool) would otherwise be allocated in the middle of play.
    const int ReadyCoresPerKind = 8;
    const int PoolCapacity = 64;

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
        Turns = new TurnSet(this);
        Ready<ValueCore<float, FloatMath>>();
        Ready<ValueCore<Vector2, Vector2Math>>();
        Ready<ValueCore<Vector3, Vector3Math>>();
        Ready<ValueCore<Color, ColorMath>>();
        Ready<ValueCore<Quaternion, QuaternionMath>>();
        Ready<PunchCore>();
        Ready<JumpCore>();
        Ready<ChaseCore>();
    }

    public Engine Engine => _engine;

    /// <summary>Packed world-rotation turns, stepped after the tweens: for crowds whose every unit turns every step.</summary>
    public TurnSet Turns { get; }

    /// <summary>The ease new tweens get; out-quad, a gentle stop, unless changed.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are alive (playing, delayed or paused).</summary>
    public int ActiveCount => _alive;

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value<float, FloatMath>(new Accessor<float>(getter, setter), end, duration, null);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value<Vector2, Vector2Math>(new Accessor<Vector2>(getter, setter), end, duration, null);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value<Vector3, Vector3Math>(new Accessor<Vector3>(getter, setter), end, duration, null);

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value<Color, ColorMath>(new Accessor<Color>(getter, setter), end, duration, null);

    /// <summary>Rotations take the shortest way from the start orientation to <paramref name="end"/>.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Value<Quaternion, QuaternionMath>(new Accessor<Quaternion>(getter, setter), end, duration, null);

    // The by-target calls look only at tweens that existed when called: a completion callback
    // that starts a new tween on the same target must not have it swept up (or loop for ever).

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var count = 0;
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var core = _running[i];
            if (core.Dead || !ReferenceEquals(core.Target, target)) continue;
            core.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Rewinds every tween of <paramref name="target"/> to its start, delays included, and pauses it
    /// there; they stay alive, paused, until restarted or killed, or their target is destroyed.
    /// </summary>
    public int RewindTweensOf(object target)
    {
        var count = 0;
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var core = _running[i];
            if (core.Dead || !ReferenceEquals(core.Target, target)) continue;
            core.Rewind();
            count++;
        }
        return count;
    }

    /// <summary>Brings every tween of <paramref name="target"/> to its end, calling OnComplete.</summary>
    public int CompleteTweensOf(object target)
    {
        var count = 0;
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var core = _running[i];
            if (core.Dead || !ReferenceEquals(core.Target, target)) continue;
            core.Complete();
            count++;
        }
        return count;
    }

    public void KillAll()
    {
        for (var i = 0; i < _running.Count; i++) _running[i].MarkDead();
    }

    internal Tween Value<T, TMath>(Accessor<T> access, T end, float duration, object? target)
        where TMath : struct, IValueMath<T>
    {
        var core = Rent<ValueCore<T, TMath>>(duration);
        core.Access = access;
        core.EndValue = end;
        return Launch(core, target);
    }

    /// <summary>
    /// A rotation of <paramref name="t"/> (world or local) to <paramref name="end"/>. A transform has
    /// one running turn: asking again replaces it, as if the old one were killed and a new one
    /// started from where the transform stands, except that the old handle carries on as the new
    /// turn's handle. Code that turns a unit every step therefore keeps one tween, and allocates none.
    /// </summary>
    internal Tween Turn(Transform t, bool local, Accessor<Quaternion> access, Quaternion end, float duration)
    {
        // The running turn hangs on the transform itself: asking again costs no table look-up.
        var old = local ? t.LocalTurn : t.Turn;
        if (old is { Dead: false })
        {
            var core = (ValueCore<Quaternion, QuaternionMath>)old;
            core.Reset(this, CheckDuration(duration), DefaultEase);
            core.Completed = core.Updated = null;
            core.EndValue = end;
            return new Tween(core);
        }
        var fresh = Value<Quaternion, QuaternionMath>(access, end, duration, t);
        var started = fresh.Core!;
        started.TurnOf = t;
        started.TurnIsLocal = local;
        if (local) t.LocalTurn = started;
        else t.Turn = started;
        return fresh;
    }

    internal TCore Rent<TCore>(float duration) where TCore : TweenCore, new()
    {
        var core = _pools.TryGetValue(typeof(TCore), out var pool) && pool.Count > 0 ? (TCore)pool.Pop() : new TCore();
        core.Reset(this, CheckDuration(duration), DefaultEase);
        return core;
    }

    internal Tween Launch(TweenCore core, object? target)
    {
        core.SetTarget(target);
        _running.Add(core);
        _alive++;
        return new Tween(core);
    }

    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _running[i];
            if (core.Dead) continue;
            if (core.Owner is { IsDestroyed: true })
            {
                core.MarkDead();
                continue;
            }
            try { core.Step(core.Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                _engine.ReportException(e, core.Target as Component);
                core.MarkDead();
            }
        }
        Turns.Step(deltaTime);
        Compact();
    }

    internal void OnDead() => _alive--;

    /// <summary>Removes dead cores in place, keeping creation order, and returns them to their pools.</summary>
    void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var core = _running[i];
            if (!core.Dead)
            {
                _running[kept++] = core;
                continue;
            }
            if (core.TurnOf is { } t)
            {
                if (core.TurnIsLocal && t.LocalTurn == core) t.LocalTurn = null;
                else if (!core.TurnIsLocal && t.Turn == core) t.Turn = null;
                core.TurnOf = null;
            }
            core.Release();
            PoolOf(core.GetType()).Push(core);
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }

    void Ready<TCore>() where TCore : TweenCore, new()
    {
        var pool = PoolOf(typeof(TCore));
        for (var i = 0; i < ReadyCoresPerKind; i++) pool.Push(new TCore());
    }

    Stack<TweenCore> PoolOf(Type type)
    {
        if (_pools.TryGetValue(type, out var pool)) return pool;
        pool = new Stack<TweenCore>(PoolCapacity);
        _pools[type] = pool;
        return pool;
    }

    internal float CheckDuration(float duration)
    {
        if (duration >= 0f && float.IsFinite(duration)) return duration;
        _engine.Log.Warning($"[Tween] duration {duration} is not a finite non-negative number; the tween ends at once.");
        return 0f;
    }
}
