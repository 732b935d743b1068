using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); MarkShapeDirty(); }
    }

    private protected override Shape BuildShape() => BoxShape(this, Center, _size);

    internal static Shape BoxShape(Collider collider, Vector3 center, Vector3 size)
    {
        var t = collider.Transform;
        var half = size * 0.5f * Vector3.Abs(t.LossyScale);
        return Shape.Box(t.TransformPoint(center), t.Rotation, half);
    }
}
