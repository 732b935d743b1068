/*
 * Turns a radius, total height and local axis into a world-space segment with a radius. Setters
 * mark the shape stale, and the base class calls BuildShape at its next refresh.
 */
using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>Along which local axis a capsule stands.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/>, standing along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; MarkShapeDirty(); }
    }

    private protected override Shape BuildShape()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var axis = _direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var along = Vector3.Dot(scale, axis);
        // The mask zeroes the axis component, so the larger cross scale sets the width: scale (2,
        // 3, 5) along Y gives 5.
        var across = MaxAbs(scale * (Vector3.One - axis));
        var radius = _radius * across;
        // Height includes both caps: 2 with radius 0.5 at unit scale leaves 0.5. A height below
        // the diameter clamps to 0, giving a sphere of full radius.
        var halfSegment = MathF.Max(0f, _height * 0.5f * along - radius);
        var center = Transform.TransformPoint(Center);
        // Only rotated, because halfSegment already carries the scale.
        var worldAxis = Vector3.Transform(axis, Transform.Rotation) * halfSegment;
        return Shape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
