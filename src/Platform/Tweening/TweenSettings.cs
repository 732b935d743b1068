namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Fluent settings. Each returns the tween it was given, typed as it was, and does nothing on a
/// dead handle. Settings that shape the start (delay, relative) matter only before the tween starts.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (tween.Core != null) tween.Core.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all; -1 (or any negative) loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.Core == null) return tween;
        tween.Core.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.Core.LoopType = type;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (not between loops).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.Core != null) tween.Core.Delay = seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time, through time scale 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        if (tween.Core != null) tween.Core.Unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Reads the end value as a change from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.Core != null) tween.Core.Relative = relative;
        return tween;
    }

    /// <summary>
    /// Ties the tween to <paramref name="target"/>: the by-target calls find it, and when the target
    /// is a component or scene object that gets destroyed, the tween ends silently.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Core?.SetTarget(target);
        return tween;
    }

    /// <summary>Called once, when the last loop ends (or on Complete); not when killed.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        if (tween.Core != null) tween.Core.Completed = action;
        return tween;
    }

    /// <summary>Called after every step that wrote a value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        if (tween.Core != null) tween.Core.Updated = action;
        return tween;
    }
}
