/*
 * Answers ray and area questions in two stages: the grid hands over candidates, then cheap filters
 * and a box test run before any exact shape test. Raycast keeps the nearest hit, while the overlap
 * methods append to the caller's list without clearing it and return only the number added.
 * PhysicsWorld wraps these methods and reports collider moves and removals to the shared grid.
 */
using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Ray casts and overlap tests against every live collider at its current transform. The query
/// grid narrows each one to the colliders near the ray or the area, in the order of the world's
/// collider list, so the answers are those of a pass over every collider.
/// </summary>
internal sealed class PhysicsQueries
{
    public PhysicsQueries(QueryGrid grid) => Grid = grid;

    public QueryGrid Grid { get; }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparison refuses a NaN distance too, while infinity passes.
        if (length < 1e-9f || !float.IsFinite(length) || !(maxDistance > 0)) return false;
        direction /= length;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        var candidates = Grid.AlongRay(origin, direction, maxDistance);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsTrigger || !InMask(c, layerMask) || !c.IsLive) continue;
            ref readonly var shape = ref c.CurrentShape;
            if (!RayMeetsBox(shape.Bounds, origin, direction, best) || shape.Contains(origin)) continue;
            if (!ShapeRay.Cast(shape, origin, direction, best, out var distance, out var normal)) continue;
            // The shorter reach lets the box test drop colliders lying wholly beyond the nearest
            // hit so far.
            best = distance;
            bestCollider = c;
            bestNormal = normal;
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, origin + direction * best, bestNormal, best);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        // A capsule with both ends at the center is a sphere, so Narrowphase can do the exact
        // test; a negative radius becomes 0.
        var probe = Shape.Capsule(center, center, MathF.Max(0f, radius));
        var added = 0;
        var candidates = Grid.Touching(probe.Bounds);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if ((c.IsTrigger && !includeTriggers) || !InMask(c, layerMask) || !c.IsLive) continue;
            ref readonly var shape = ref c.CurrentShape;
            if (!shape.Bounds.Intersects(probe.Bounds)) continue;
            Narrowphase.Separation(probe, shape, out _, out var separation, out _);
            // A separation of exactly 0 counts as touching.
            if (separation > 0) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    public int OverlapStatic(in Bounds area, List<Collider> results)
    {
        var added = 0;
        var candidates = Grid.Touching(area);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsTrigger || c.AttachedRigidbody != null || !c.IsLive) continue;
            if (!c.CurrentShape.Bounds.Intersects(area)) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    static bool InMask(Collider c, int layerMask)
    {
        var layer = c.SceneObject.Layer;
        // Layers outside 0..31 have no bit and pass every mask; without the range check the shift
        // count would wrap, and layer 32 would read bit 0.
        return (uint)layer > 31 || (layerMask & (1 << layer)) != 0;
    }

    /// <summary>
    /// Narrows the stretch of ray lying between each axis's two planes. It starts at 0, so a box
    /// behind the origin fails: for x from 2 to 4, seen from 0 along -1, exit becomes -2, below
    /// enter.
    /// </summary>
    static bool RayMeetsBox(in Bounds box, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var enter = 0f;
        var exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to these planes never crosses them, so instead of dividing by
                // almost zero, the origin must already lie between them.
                if (o < box.Min[axis] || o > box.Max[axis]) return false;
                continue;
            }
            var t1 = (box.Min[axis] - o) / d;
            var t2 = (box.Max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }
}
