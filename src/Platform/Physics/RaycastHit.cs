using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>Where a ray met a collider: the collider, the world point, the surface normal and the distance from the origin.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Scene.Transform Transform => Collider.Transform;
}
