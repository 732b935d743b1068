namespace Keykeepers.Platform.Tweening;

/// <summary>
/// A handle on one tween. It goes dead (<see cref="IsActive"/> false) when the tween completes or
/// is killed, and from then on every call on it does nothing: handles are never reused for another
/// tween, so a kept reference cannot drive someone else's animation.
/// </summary>
public class Tween
{
    internal TweenCore? Core;

    internal Tween(TweenCore core) => Core = core;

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
        if (Core != null) Core.Paused = true;
    }

    public void Play()
    {
        if (Core != null) Core.Paused = false;
    }
}
