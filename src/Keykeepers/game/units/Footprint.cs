using System.Numerics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// What a print on the ground looks like: a shape, its colour and size, and how far above the
/// step it lies so it is not lost in the ground. A print is not a scene object: the scene's
/// <see cref="FootprintField"/> keeps every print as packed state and hands them to the renderer
/// as instances. A print lies still for <see cref="LIFETIME"/> seconds, then shrinks away over
/// <see cref="FADE_DURATION"/> and is gone.
/// </summary>
public sealed class Footprint(Primitive mesh, Color color, Vector3 size, float lift)
{
    public const float LIFETIME = 1.2f;
    public const float FADE_DURATION = 0.6f;

    public Primitive Mesh { get; } = mesh;
    public Color Color { get; } = color;
    public Vector3 Size { get; } = size;
    public float Lift { get; } = lift;

    /// <summary>How big a print <paramref name="age"/> seconds old is drawn: full size while it lies, then shrinking away with <paramref name="ease"/>.</summary>
    internal static float FadeScale(float age, Ease ease)
    {
        if (age < LIFETIME) return 1f;
        var p = (age - LIFETIME) / FADE_DURATION;
        return p < 1f ? 1f - Easing.Evaluate(ease, p) : 0f;
    }

    /// <summary>True once a print <paramref name="age"/> seconds old has shrunk away.</summary>
    internal static bool Faded(float age) => age >= LIFETIME && (age - LIFETIME) / FADE_DURATION >= 1f;
}
