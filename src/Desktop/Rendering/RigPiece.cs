using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Rendering;

/// <summary>One opaque, untextured piece of a unit: its primitive, colour and placement in the unit's root space (row vectors).</summary>
public readonly record struct RigPiece(Primitive Mesh, Color Color, Matrix4x4 Local)
{
    /// <summary>The largest axis of the placement: how big the unit-sized primitive is drawn.</summary>
    public float Size => SizeOf(Local);

    /// <summary>The largest axis of <paramref name="m"/>: how big a unit-sized primitive placed by it is drawn.</summary>
    public static float SizeOf(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>The radius of a sphere about the primitive's centre that holds all of the unit-sized primitive.</summary>
    public static float UnitRadius(Primitive mesh) => mesh switch
    {
        Primitive.Cube => 0.8661f,
        Primitive.Sphere => 0.5f,
        Primitive.Cone => 0.7072f,
        Primitive.Plane => 7.0711f,
        _ => 1.1181f, // cylinder and capsule: 1 across, 2 tall
    };
}
