using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// What a perspective camera sees, as six planes in world space, to leave out what lies wholly
/// outside before any of its triangles reach the GL. A sphere touching the view counts as in.
/// </summary>
public readonly struct ViewFrustum
{
    readonly Vector3 _eye, _forward;
    readonly Vector3 _top, _bottom, _left, _right;
    readonly float _near, _far;

    /// <summary>Sees everything: for a frame without a camera.</summary>
    public static ViewFrustum Everything => default;

    public bool IsEverything => _forward == Vector3.Zero;

    /// <param name="fovYDegrees">The vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(_forward, up);
        side = side.LengthSquared() < 1e-12f ? Vector3.Cross(_forward, Vector3.UnitX) : side;
        side = Vector3.Normalize(side);
        var trueUp = Vector3.Cross(side, _forward);
        var halfY = fovYDegrees * MathF.PI / 360f;
        var halfX = MathF.Atan(MathF.Tan(halfY) * MathF.Max(aspect, 1e-3f));
        // Inward normals of the four side planes, which all pass through the eye.
        _top = -trueUp * MathF.Cos(halfY) + _forward * MathF.Sin(halfY);
        _bottom = trueUp * MathF.Cos(halfY) + _forward * MathF.Sin(halfY);
        _left = side * MathF.Cos(halfX) + _forward * MathF.Sin(halfX);
        _right = -side * MathF.Cos(halfX) + _forward * MathF.Sin(halfX);
        _near = near;
        _far = far;
    }

    public bool Sees(Vector3 center, float radius)
    {
        if (IsEverything) return true;
        var d = center - _eye;
        var along = Vector3.Dot(d, _forward);
        return along + radius >= _near && along - radius <= _far &&
               Vector3.Dot(d, _top) + radius >= 0 && Vector3.Dot(d, _bottom) + radius >= 0 &&
               Vector3.Dot(d, _left) + radius >= 0 && Vector3.Dot(d, _right) + radius >= 0;
    }
}
