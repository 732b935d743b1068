using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis of the world scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    private protected override Shape BuildShape() => Build(Transform, Center, _radius);

    /// <summary>The world shape of a sphere of these settings on <paramref name="transform"/> (the physics builds packed spheres with it too).</summary>
    internal static Shape Build(Transform transform, Vector3 center, float radius)
    {
        var at = transform.TransformPoint(center);
        return Shape.Capsule(at, at, radius * MaxAbs(transform.LossyScale));
    }
}
