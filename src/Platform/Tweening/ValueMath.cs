using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// The arithmetic a tweened type needs. Lerp is unclamped so overshooting eases (Back, Elastic)
/// overshoot; Add and Diff give relative ends and incremental loops.
/// </summary>
internal interface IValueMath<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T value, T change);
    static abstract T Diff(T from, T to);
}

internal struct FloatMath : IValueMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float value, float change) => value + change;
    public static float Diff(float from, float to) => to - from;
}

internal struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public static Vector2 Diff(Vector2 from, Vector2 to) => to - from;
}

internal struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public static Vector3 Diff(Vector3 from, Vector3 to) => to - from;
}

internal struct ColorMath : IValueMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static Color Add(Color value, Color change) =>
        new(value.R + change.R, value.G + change.G, value.B + change.B, value.A + change.A);
    public static Color Diff(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
}

/// <summary>Rotations interpolate spherically and always the shortest way round.</summary>
internal struct QuaternionMath : IValueMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        // Slerp already takes the short arc; flipping here keeps that true for overshooting eases.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    public static Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);
    public static Quaternion Diff(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;
}
