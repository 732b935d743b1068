namespace Keykeepers.Platform.Tweening;

/// <summary>
/// A handle on one tween: the pooled core it drives and the generation that core had when the
/// tween started. The handle goes dead (<see cref="IsActive"/> false) when the tween completes or
/// is killed, and from then on every call on it does nothing: the core's generation moves on when
/// it dies, so a kept handle cannot drive the next tween that reuses the core. A default handle
/// is dead. Handles are values, so starting a tween allocates nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? _core;
    readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The core while this handle's tween is alive, else null.</summary>
    internal TweenCore? Core => _core != null && _core.Generation == _generation && !_core.Dead ? _core : null;

    /// <summary>False once the tween completed, was killed, or its target's object was destroyed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Alive and not paused (a delay still running counts as playing).</summary>
    public bool IsPlaying => Core is { IsPlaying: true };

    public object? Target => Core?.Target;
    public float Duration => Core?.Duration ?? 0f;
    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/>, first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    /// <summary>Jumps to the end of the last loop, calls OnComplete and ends the tween.</summary>
    public void Complete() => Core?.Complete();

    /// <summary>Puts the value back to the start, delay included, and leaves the tween paused there.</summary>
    public void Rewind() => Core?.Rewind();

    /// <summary>Rewinds and plays again, delay included.</summary>
    public void Restart() => Core?.Restart();

    public void Pause()
    {
        if (Core is { } core) core.Paused = true;
    }

    public void Play()
    {
        if (Core is { } core) core.Paused = false;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
