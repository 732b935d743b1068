using System.Numerics;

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

    private protected override Shape BuildShape()
    {
        var center = Transform.TransformPoint(Center);
        return Shape.Capsule(center, center, _radius * MaxAbs(Transform.LossyScale));
    }
}
