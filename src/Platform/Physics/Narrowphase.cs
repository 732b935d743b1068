using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Distance between two shapes along one normal (from the first towards the second). A negative
/// separation is a penetration depth. Box against box uses the separating axes, preferring face
/// axes, which is all a single-point contact without rotation response needs.
/// </summary>
internal static class Narrowphase
{
    public static void Separation(in Shape a, in Shape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule) CapsuleCapsule(a, b, out normal, out separation, out point);
        else if (a.Kind == ShapeKind.Capsule) CapsuleBox(a, b, out normal, out separation, out point);
        else if (b.Kind == ShapeKind.Capsule)
        {
            CapsuleBox(b, a, out normal, out separation, out point);
            normal = -normal;
        }
        else BoxBox(a, b, out normal, out separation, out point);
    }

    static void CapsuleCapsule(in Shape a, in Shape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        Geometry.ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = cb - ca;
        var distance = d.Length();
        normal = distance > 1e-6f ? d / distance : Fallback(a.Center, b.Center);
        separation = distance - a.Radius - b.Radius;
        point = ca + normal * (a.Radius + separation * 0.5f);
    }

    /// <summary>
    /// The separation <see cref="CapsuleBox"/> finds for a capsule whose segment is a point (a
    /// sphere), without the normal and the contact point: a trigger volume over a floor needs no more.
    /// </summary>
    public static float SphereBox(Vector3 center, float radius, in Shape box)
    {
        var d = box.BoxClosest(center) - center;
        var distance = d.Length();
        if (distance > 1e-6f) return distance - radius;
        box.BoxPushOut(center, out _, out var depth);
        return -depth - radius;
    }

    /// <summary>Capsule first; the normal points from the capsule to the box.</summary>
    static void CapsuleBox(in Shape capsule, in Shape box, out Vector3 normal, out float separation, out Vector3 point)
    {
        // Alternating projection between two convex sets converges on their closest points.
        var onBox = box.Center;
        var onSegment = capsule.P0;
        for (var i = 0; i < 4; i++)
        {
            var next = Geometry.ClosestOnSegment(capsule.P0, capsule.P1, onBox);
            // The same point on the segment leads to the same point on the box from here on (a
            // sphere's segment is one point): the remaining rounds would change nothing.
            if (i > 0 && SameBits(next, onSegment)) break;
            onSegment = next;
            onBox = box.BoxClosest(onSegment);
        }
        var d = onBox - onSegment;
        var distance = d.Length();
        if (distance > 1e-6f)
        {
            normal = d / distance;
            separation = distance - capsule.Radius;
            point = onBox;
            return;
        }
        box.BoxPushOut(onSegment, out var outward, out var depth);
        normal = -outward;
        separation = -depth - capsule.Radius;
        point = onSegment;
    }

    static void BoxBox(in Shape a, in Shape b, out Vector3 normal, out float separation, out Vector3 point)
    {
        var between = b.Center - a.Center;
        var best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        TestFaces(a, b, between, a.AxisX, a.AxisY, a.AxisZ, ref best, ref bestAxis);
        TestFaces(a, b, between, b.AxisX, b.AxisY, b.AxisZ, ref best, ref bestAxis);
        var faceBest = best;
        var edgeBest = float.NegativeInfinity;
        var edgeAxis = bestAxis;
        TestEdges(a, b, between, a.AxisX, ref edgeBest, ref edgeAxis);
        TestEdges(a, b, between, a.AxisY, ref edgeBest, ref edgeAxis);
        TestEdges(a, b, between, a.AxisZ, ref edgeBest, ref edgeAxis);
        // Edge axes only win by a clear margin, or resting boxes jitter between near-equal axes.
        if (edgeBest > faceBest + 0.01f) { best = edgeBest; bestAxis = edgeAxis; }
        normal = Vector3.Dot(between, bestAxis) < 0 ? -bestAxis : bestAxis;
        separation = best;
        point = (a.BoxClosest(b.Center) + b.BoxClosest(a.Center)) * 0.5f;
    }

    static void TestFaces(in Shape a, in Shape b, Vector3 between, Vector3 x, Vector3 y, Vector3 z, ref float best, ref Vector3 bestAxis)
    {
        TestAxis(a, b, between, x, ref best, ref bestAxis);
        TestAxis(a, b, between, y, ref best, ref bestAxis);
        TestAxis(a, b, between, z, ref best, ref bestAxis);
    }

    static void TestEdges(in Shape a, in Shape b, Vector3 between, Vector3 edge, ref float best, ref Vector3 bestAxis)
    {
        TestCross(a, b, between, edge, b.AxisX, ref best, ref bestAxis);
        TestCross(a, b, between, edge, b.AxisY, ref best, ref bestAxis);
        TestCross(a, b, between, edge, b.AxisZ, ref best, ref bestAxis);
    }

    static void TestCross(in Shape a, in Shape b, Vector3 between, Vector3 u, Vector3 v, ref float best, ref Vector3 bestAxis)
    {
        var axis = Vector3.Cross(u, v);
        var length = axis.Length();
        if (length < 1e-4f) return;
        TestAxis(a, b, between, axis / length, ref best, ref bestAxis);
    }

    /// <summary>Keeps the axis with the largest gap (or the smallest overlap, as a negative gap).</summary>
    static void TestAxis(in Shape a, in Shape b, Vector3 between, Vector3 axis, ref float best, ref Vector3 bestAxis)
    {
        var gap = MathF.Abs(Vector3.Dot(between, axis)) - Radius(a, axis) - Radius(b, axis);
        if (gap <= best) return;
        best = gap;
        bestAxis = axis;
    }

    static float Radius(in Shape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X +
        MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y +
        MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static Vector3 Fallback(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
