/*
 * Casts a ray by dispatching on the shape's kind to a box or capsule test, then applies the
 * distance limit to either result. The box test works in the box's own axes, intersecting the
 * ray's intervals between three pairs of faces. The capsule test offers one running best distance
 * to both end spheres and the side, each of which may only lower it. No state is kept between
 * calls.
 */
using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>Ray against one shape: the entry distance along a unit direction and the surface normal there.</summary>
internal static class ShapeRay
{
    public static bool Cast(in Shape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind == ShapeKind.Box
            ? Box(shape, origin, direction, out distance, out normal)
            : Capsule(shape, origin, direction, out distance, out normal);
        // The limit is inclusive. On false, distance may be negative or infinite, so it means
        // nothing.
        return hit && distance <= maxDistance;
    }

    static bool Box(in Shape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.DirectionToLocal(direction);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = 0;
        var enterSign = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var half = box.Half[axis];
            // A ray parallel to this pair of faces would divide by almost zero; it either misses
            // outright or is not limited by this axis.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -half || oa > half) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-half - oa) / da;
            var t2 = (half - oa) / da;
            var sign = -1f;
            // With half 1, oa 3 and da -1, t1 is 4 and t2 is 2; the swap makes entry 2, through
            // the positive face.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > enter) { enter = t1; enterAxis = axis; enterSign = sign; }
            exit = MathF.Min(exit, t2);
        }
        distance = enter;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        normal = box.DirectionToWorld(localNormal);
        // A negative entry means the origin is inside the box or past it, and both count as a
        // miss.
        return enter <= exit && enter >= 0;
    }

    static bool Capsule(in Shape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        Sphere(capsule.P0, capsule.Radius, origin, direction, ref distance);
        Sphere(capsule.P1, capsule.Radius, origin, direction, ref distance);
        Cylinder(capsule, origin, direction, ref distance);
        // Infinity still standing means that none of the three tests found a hit.
        if (float.IsPositiveInfinity(distance)) { normal = default; return false; }
        var point = origin + direction * distance;
        normal = Vector3.Normalize(point - Geometry.ClosestOnSegment(capsule.P0, capsule.P1, point));
        return true;
    }

    static void Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, ref float best)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        // Outside the sphere and heading away from it.
        if (c > 0 && b > 0) return;
        // The quadratic has no leading coefficient because direction is unit length. From 5 away
        // with radius 1, head on, b is -5, c is 24 and t is 4.
        var discriminant = b * b - c;
        if (discriminant < 0) return;
        var t = -b - MathF.Sqrt(discriminant);
        if (t >= 0 && t < best) best = t;
    }

    static void Cylinder(in Shape capsule, Vector3 origin, Vector3 direction, ref float best)
    {
        var axis = capsule.P1 - capsule.P0;
        var length = axis.Length();
        // A point segment has no axis to normalise, and the end spheres already cover it.
        if (length < 1e-6f) return;
        axis /= length;
        var m = origin - capsule.P0;
        var dPerp = direction - axis * Vector3.Dot(direction, axis);
        var mPerp = m - axis * Vector3.Dot(m, axis);
        var a = dPerp.LengthSquared();
        // Along the axis only the end spheres can be entered.
        if (a < 1e-12f) return;
        var b = Vector3.Dot(mPerp, dPerp);
        var c = mPerp.LengthSquared() - capsule.Radius * capsule.Radius;
        var discriminant = b * b - a * c;
        if (discriminant < 0) return;
        var t = (-b - MathF.Sqrt(discriminant)) / a;
        if (t < 0 || t >= best) return;
        // The side was solved as an infinite cylinder, so hits beyond either end are dropped.
        var along = Vector3.Dot(m + direction * t, axis);
        if (along >= 0 && along <= length) best = t;
    }
}
