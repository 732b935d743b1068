using System.Numerics;

namespace Keykeepers.Platform.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A segment swept by a radius; a sphere is a capsule whose segment is a point.</summary>
    Capsule,

    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>
/// A collider's geometry in world space, rebuilt from its transform when that changes. The
/// narrow phase, the ray casts and the overlap queries work on these values only.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Bounds Bounds;

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Bounds = Bounds.FromCenter(center, extent),
        };
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box) return BoxClosest(p);
        var onSegment = Geometry.ClosestOnSegment(P0, P1, p);
        var d = p - onSegment;
        var length = d.Length();
        return length <= Radius ? p : onSegment + d * (Radius / length);
    }

    public readonly bool Contains(Vector3 p)
    {
        if (Kind == ShapeKind.Capsule)
            return Vector3.DistanceSquared(Geometry.ClosestOnSegment(P0, P1, p), p) < Radius * Radius;
        var local = ToLocal(p);
        return MathF.Abs(local.X) < Half.X && MathF.Abs(local.Y) < Half.Y && MathF.Abs(local.Z) < Half.Z;
    }

    public readonly Vector3 BoxClosest(Vector3 p)
    {
        var local = Vector3.Clamp(ToLocal(p), -Half, Half);
        return Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
    }

    /// <summary>For a point inside the box: the outward normal of the nearest face and the depth below it.</summary>
    public readonly void BoxPushOut(Vector3 p, out Vector3 normal, out float depth)
    {
        var local = ToLocal(p);
        var dx = Half.X - MathF.Abs(local.X);
        var dy = Half.Y - MathF.Abs(local.Y);
        var dz = Half.Z - MathF.Abs(local.Z);
        if (dy <= dx && dy <= dz) { normal = AxisY * Sign(local.Y); depth = dy; }
        else if (dx <= dz) { normal = AxisX * Sign(local.X); depth = dx; }
        else { normal = AxisZ * Sign(local.Z); depth = dz; }
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    static float Sign(float v) => v < 0 ? -1f : 1f;
}
