using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Effects;

/// <summary>One live particle, in world space. The renderer draws it as a camera-facing quad <see cref="Size"/> across.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>This particle's own random number in [0, 1], for colour settings that pick at random.</summary>
    public float Seed;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
