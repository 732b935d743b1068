namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Evaluates an <see cref="Ease"/> at a progress t in [0, 1]. Each family is written once as its
/// "In" curve; Out is the In curve mirrored, InOut runs In on the first half and Out on the second.
/// Bounce is the one family whose natural form is the Out curve. Back and Elastic leave [0, 1].
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        if (ease == Ease.Linear) return t;
        var family = ((int)ease - 1) / 3;
        var shape = ((int)ease - 1) % 3;
        return shape switch
        {
            0 => In(family, t),
            1 => 1f - In(family, 1f - t),
            _ => t < 0.5f ? In(family, 2f * t) * 0.5f : 1f - In(family, 2f - 2f * t) * 0.5f,
        };
    }

    static float In(int family, float t) => family switch
    {
        0 => 1f - MathF.Cos(t * MathF.PI / 2f),
        1 => t * t,
        2 => t * t * t,
        3 => t * t * t * t,
        4 => t * t * t * t * t,
        5 => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        6 => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        7 => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
        8 => ElasticIn(t),
        _ => 1f - BounceOut(1f - t),
    };

    static float ElasticIn(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
    }

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
