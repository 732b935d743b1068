using System.Numerics;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// The static, solid colliders that stand in an agent's way: those reaching above its step height
/// and below its head. The floor under the agent is therefore never an obstacle.
/// Distances are measured on the floor plane, at the height where the obstacle is.
/// </summary>
internal sealed class NavObstacles
{
    public const float StepHeight = 0.25f;

    readonly PhysicsWorld _physics;
    readonly List<Collider> _found = new();

    public NavObstacles(PhysicsWorld physics) => _physics = physics;

    public List<Collider> Items { get; } = new();

    public void Gather(in Bounds area, float floorY, float height)
    {
        _found.Clear();
        Items.Clear();
        _physics.OverlapStatic(area, _found);
        for (var i = 0; i < _found.Count; i++)
        {
            var b = _found[i].Bounds;
            if (b.Max.Y > floorY + StepHeight && b.Min.Y < floorY + height) Items.Add(_found[i]);
        }
    }

    /// <summary>True when a point on the floor plane is within <paramref name="radius"/> of an obstacle.</summary>
    public bool Blocked(float x, float z, float radius)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            var c = Items[i];
            var b = c.Bounds;
            if (x < b.Min.X - radius || x > b.Max.X + radius || z < b.Min.Z - radius || z > b.Max.Z + radius) continue;
            var probe = new Vector3(x, b.Center.Y, z);
            var closest = c.ClosestPoint(probe);
            var dx = closest.X - x;
            var dz = closest.Z - z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }

    /// <summary>True when the straight walk from a to b passes within <paramref name="radius"/> of an obstacle.</summary>
    public bool SegmentBlocked(Vector3 a, Vector3 b, float radius, float spacing)
    {
        var length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        var steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            if (Blocked(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, radius)) return true;
        }
        return false;
    }
}
