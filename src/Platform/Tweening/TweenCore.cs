using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// The pooled state of one tween: its clock (delay, cycles, direction) and settings. What is
/// tweened and how lives in the subclasses. A core outlives its handles: when the tween ends its
/// generation moves on, so every handle of it goes dead at once, and the core goes back to the pool
/// between frames.
/// </summary>
internal abstract class TweenCore
{
    // Frame deltas are floats summed in doubles; a tween due "exactly" at its duration must not
    // slip a frame because sixty sixtieths came to a hair under one.
    const double Epsilon = 1e-6;

    /// <summary>Moves on when the tween dies, so handles of the tween that ended stop reaching this core.</summary>
    internal int Generation;
    internal TweenEngine Runner = null!;
    internal object? Target;
    internal SceneObject? Owner;
    internal float Duration;
    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Unscaled;
    internal bool Relative;
    internal bool Paused;
    internal bool Dead;
    internal Action? Completed;
    internal Action? Updated;

    /// <summary>The transform whose running turn this core is, if it is one (<see cref="TurnIsLocal"/>: its local turn).</summary>
    internal Transform? TurnOf;
    internal bool TurnIsLocal;

    double _elapsed;
    double _delayElapsed;
    int _cyclesDone;
    bool _started;
    /// <summary>A new end was asked for: at the next step the clock starts again from where the running cycle would then stand.</summary>
    protected bool Rebasing;

    internal bool IsPlaying => !Dead && !Paused;
    internal int CompletedLoops => _cyclesDone;

    internal void Reset(TweenEngine runner, float duration, Ease ease)
    {
        Runner = runner;
        Duration = duration;
        Ease = ease;
        Loops = 1;
        Delay = 0f;
        LoopType = LoopType.Restart;
        Unscaled = Relative = Paused = Dead = _started = false;
        _elapsed = _delayElapsed = 0;
        _cyclesDone = 0;
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        Owner = target switch
        {
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
    }

    /// <summary>Advances by <paramref name="delta"/> seconds; returns what is left once the last cycle ended (0 while it runs).</summary>
    internal float Step(float delta)
    {
        if (Dead || Paused) return delta;
        if (!PassDelay(ref delta)) return 0f;
        if (!_started)
        {
            _started = true;
            Rebasing = false;
            Capture();
        }
        if (Rebasing)
        {
            Rebasing = false;
            // Where the running cycle would stand after this step, reckoned as Advance does.
            var t = delta < Duration - _elapsed - Epsilon ? (float)((_elapsed + delta) / Duration) : 1f;
            Rebase(EasedAt(t));
            _elapsed = 0;
            _cyclesDone = 0;
        }
        var left = Advance(delta);
        if (Updated != null) Runner.Engine.SafeCall(Updated, Target as Component);
        if (left < 0) return 0f;
        Finish();
        return (float)left;
    }

    internal void Complete()
    {
        if (Dead) return;
        Paused = false;
        _delayElapsed = Delay;
        if (Loops < 0) Loops = _cyclesDone + 1;
        Step(float.PositiveInfinity);
    }

    internal void Kill(bool complete)
    {
        if (complete) Complete();
        else MarkDead();
    }

    /// <summary>Back to the start value, delay included, paused there.</summary>
    internal void Rewind()
    {
        if (Dead) return;
        _elapsed = _delayElapsed = 0;
        _cyclesDone = 0;
        Paused = true;
        if (!_started) return;
        ResetCycles();
        Sample();
    }

    internal void Restart()
    {
        Rewind();
        Paused = false;
    }

    internal void MarkDead()
    {
        if (Dead) return;
        Dead = true;
        Generation++;
        Runner.OnDead();
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    internal void Release()
    {
        Target = null;
        Owner = null;
        Completed = Updated = null;
        ClearValues();
    }

    protected abstract void Capture();
    protected abstract void ResetCycles();
    protected abstract void NextIncrement();

    /// <summary>Writes the value at progress <paramref name="p"/> of the forward cycle, <paramref name="eased"/> its eased form.</summary>
    protected abstract void Apply(float p, float eased);

    protected abstract void ClearValues();

    /// <summary>Starts a new cycle from the value the running one would write at <paramref name="eased"/>; only cores that can be retargeted override it.</summary>
    protected virtual void Rebase(float eased) { }

    bool PassDelay(ref float delta)
    {
        if (_delayElapsed >= Delay) return true;
        var wait = Delay - _delayElapsed;
        if (delta < wait - Epsilon)
        {
            _delayElapsed += delta;
            return false;
        }
        _delayElapsed = Delay;
        delta = (float)Math.Max(0, delta - wait);
        return true;
    }

    /// <summary>Runs cycles until <paramref name="delta"/> is used up; returns the time left after the last one, or -1.</summary>
    double Advance(double delta)
    {
        if (Loops < 0 && Duration <= 0f) Loops = _cyclesDone + 1;
        while (true)
        {
            var remaining = Duration - _elapsed;
            if (delta < remaining - Epsilon)
            {
                _elapsed += delta;
                Sample();
                return -1;
            }
            delta = Math.Max(0, delta - remaining);
            _elapsed = Duration;
            Sample();
            _cyclesDone++;
            if (Loops >= 0 && _cyclesDone >= Loops) return delta;
            if (LoopType == LoopType.Incremental) NextIncrement();
            _elapsed = 0;
        }
    }

    void Sample()
    {
        var t = Duration <= 0f ? 1f : (float)(_elapsed / Duration);
        var backward = LoopType == LoopType.Yoyo && (_cyclesDone & 1) == 1;
        var p = backward ? 1f - t : t;
        Apply(p, EasedAt(p));
    }

    float EasedAt(float p) => p <= 0f ? 0f : p >= 1f ? 1f : Easing.Evaluate(Ease, p);

    void Finish()
    {
        var completed = Completed;
        MarkDead();
        if (completed != null) Runner.Engine.SafeCall(completed, Target as Component);
    }
}
