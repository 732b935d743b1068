using System.Numerics;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// A move that hops: the eased straight-line move, plus <see cref="Power"/>-high parabolic arcs on
/// +Y. The arcs follow linear time so every hop is symmetric whatever the ease of the travel.
/// </summary>
internal sealed class JumpCore : ValueCore<Vector3, Vector3Math>
{
    internal float Power;
    internal int Jumps;

    protected override void Apply(float p, float eased)
    {
        var position = Between(eased);
        var f = p * Jumps;
        f -= MathF.Floor(f);
        if (p < 1f) position.Y += Power * 4f * f * (1f - f);
        Access.Write(position);
    }
}
