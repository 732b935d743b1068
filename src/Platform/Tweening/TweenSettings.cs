namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Fluent settings. Each returns the handle it was given and does nothing on a
/// dead handle. Settings that shape the start (delay, relative) matter only before the tween starts.
/// </summary>
public static class TweenSettings
{
    public static Tween SetEase(this Tween tween, Ease ease)
    {
        if (tween.Core is { } core) core.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all; -1 (or any negative) loops for ever.</summary>
    public static Tween SetLoops(this Tween tween, int loops, LoopType type = LoopType.Restart)
    {
        if (tween.Core is not { } core) return tween;
        core.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        core.LoopType = type;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (not between loops).</summary>
    public static Tween SetDelay(this Tween tween, float seconds)
    {
        if (tween.Core is { } core) core.Delay = seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time, through time scale 0.</summary>
    public static Tween SetUpdate(this Tween tween, bool unscaledTime)
    {
        if (tween.Core is { } core) core.Unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Reads the end value as a change from the start value.</summary>
    public static Tween SetRelative(this Tween tween, bool relative = true)
    {
        if (tween.Core is { } core) core.Relative = relative;
        return tween;
    }

    /// <summary>
    /// Ties the tween to <paramref name="target"/>: the by-target calls find it, and when the target
    /// is a component or scene object that gets destroyed, the tween ends silently.
    /// </summary>
    public static Tween SetTarget(this Tween tween, object target)
    {
        tween.Core?.SetTarget(target);
        return tween;
    }

    /// <summary>Called once, when the last loop ends (or on Complete); not when killed.</summary>
    public static Tween OnComplete(this Tween tween, Action action)
    {
        if (tween.Core is { } core) core.Completed = action;
        return tween;
    }

    /// <summary>Called after every step that wrote a value.</summary>
    public static Tween OnUpdate(this Tween tween, Action action)
    {
        if (tween.Core is { } core) core.Updated = action;
        return tween;
    }
}
