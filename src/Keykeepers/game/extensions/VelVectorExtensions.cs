using System.Numerics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Game.Extensions;

/// <summary>Vector shortcuts: random points in a ring or shell, component masks and cheap length comparisons.</summary>
public static class VelVectorExtensions
{
    /// <summary>A point whose length lies between the two radii, drawn from the engine's random source.</summary>
    public static Vector2 GetPointBetweenCircle(this EngineRandom random, float minRadius, float maxRadius)
    {
        var p = random.InsideUnitCircle;
        var length = p.Length();
        // The centre of the disc has no direction; any direction is as good as another there.
        var direction = length > 1e-6f ? p / length : Vector2.UnitX;
        return direction * minRadius + p * (maxRadius - minRadius);
    }

    /// <summary>A point whose length lies between the two radii, drawn from the engine's random source.</summary>
    public static Vector3 GetPointBetweenSphere(this EngineRandom random, float minRadius, float maxRadius)
    {
        var p = random.InsideUnitSphere;
        var length = p.Length();
        var direction = length > 1e-6f ? p / length : Vector3.UnitX;
        return direction * minRadius + p * (maxRadius - minRadius);
    }

    public static Vector3 NoX(this Vector3 v) => v with { X = 0f };
    public static Vector3 NoY(this Vector3 v) => v with { Y = 0f };
    public static Vector3 NoZ(this Vector3 v) => v with { Z = 0f };
    public static Vector2 NoX(this Vector2 v) => v with { X = 0f };
    public static Vector2 NoY(this Vector2 v) => v with { Y = 0f };

    public static Vector3 Right(this Vector3 v) => new(v.X, 0f, 0f);
    public static Vector3 Up(this Vector3 v) => new(0f, v.Y, 0f);
    public static Vector3 Forward(this Vector3 v) => new(0f, 0f, v.Z);

    /// <summary>−1 when v is longer than <paramref name="magnitude"/>, 1 when shorter, 0 when equal; no square root.</summary>
    public static int CompareMagnitude(this Vector2 v, float magnitude) => Compare(v.LengthSquared(), magnitude);

    public static int CompareMagnitude(this Vector3 v, float magnitude) => Compare(v.LengthSquared(), magnitude);

    public static int CompareDistance(this Vector2 a, Vector2 b, float distance) => (b - a).CompareMagnitude(distance);

    public static int CompareDistance(this Vector3 a, Vector3 b, float distance) => (b - a).CompareMagnitude(distance);

    static int Compare(float squaredLength, float magnitude)
    {
        var squared = magnitude * magnitude;
        if (squaredLength > squared) return -1;
        return squaredLength < squared ? 1 : 0;
    }
}
