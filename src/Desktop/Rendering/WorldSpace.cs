using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Conversions from the engine's spaces to the GL ones. The world is left-handed (+Z forward)
/// and GL right-handed, so world z becomes -z: a point (x, y, z) is drawn at (x, y, -z) and a
/// rotation (x, y, z, w) as (-x, -y, z, w), which keeps +X on the right of a camera looking
/// along +Z. Screen space has its origin at the bottom left; the window's is at the top left.
/// </summary>
public static class WorldSpace
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion ToGl(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// The world matrix (row vectors, as System.Numerics builds it) mirrored on both sides:
    /// mesh vertices are mirrored into the world's space and the result mirrored back, so the
    /// determinant and the triangles' winding are kept.
    /// </summary>
    public static Matrix4x4 ToGl(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>Raylib takes column-vector matrices: the transpose of System.Numerics' layout.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>A bottom-left-origin y in a surface <paramref name="height"/> pixels high, as a top-left one.</summary>
    public static float FlipY(float y, float height) => height - y;
}
