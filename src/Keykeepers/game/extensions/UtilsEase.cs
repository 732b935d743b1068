namespace Keykeepers.Game.Extensions;

/// <summary>
/// Easing curves of t, meant for 0 … 1 and deliberately not clamped, so an overshooting caller sees
/// the curve continue. The InOut curves switch formula at t = 0.5 (the second one from 0.5 on).
/// </summary>
public static class UtilsEase
{
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => t * (2f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t)
    {
        var u = t - 1f;
        return u * u * u + 1f;
    }

    public static float InOutCubic(float t)
    {
        if (t < 0.5f) return 4f * t * t * t;
        var v = 2f * t - 2f;
        return (t - 1f) * v * v + 1f;
    }

    public static float InQuart(float t) => t * t * t * t;

    public static float OutQuart(float t)
    {
        var u = t - 1f;
        return 1f - u * u * u * u;
    }

    public static float InOutQuart(float t)
    {
        if (t < 0.5f) return 8f * t * t * t * t;
        var u = t - 1f;
        return 1f - 8f * u * u * u * u;
    }

    public static float InQuint(float t) => t * t * t * t * t;

    public static float OutQuint(float t)
    {
        var u = t - 1f;
        return 1f + u * u * u * u * u;
    }

    public static float InOutQuint(float t)
    {
        if (t < 0.5f) return 16f * t * t * t * t * t;
        var u = t - 1f;
        return 1f + 16f * u * u * u * u * u;
    }
}
