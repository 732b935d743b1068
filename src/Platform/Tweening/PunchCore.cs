using System.Numerics;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Kicks a value by <see cref="Punch"/> and lets it ring back to where it was: <see cref="Vibrato"/>
/// oscillations whose amplitude falls to zero at the end. <see cref="Elasticity"/> scales the
/// swings past the start (0: only towards the punch). The wave is its own curve; the ease is unused.
/// </summary>
internal sealed class PunchCore : ValueCore<Vector3, Vector3Math>
{
    internal Vector3 Punch;
    internal int Vibrato;
    internal float Elasticity;

    protected override Vector3 ResolveEnd(Vector3 start) => start;

    protected override void Apply(float p, float eased) => Access.Write(From + Punch * Wave(p));

    float Wave(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        var s = MathF.Sin(2f * MathF.PI * Vibrato * p);
        if (s < 0f) s *= Elasticity;
        return s * (1f - p);
    }
}
