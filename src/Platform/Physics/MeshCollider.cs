using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Collides as the box around its object's mesh: the <see cref="MeshRenderer"/>'s local bounds, or a
/// unit cube without one. Our meshes are low-poly primitives, so the box is a fair stand-in.
/// </summary>
public sealed class MeshCollider : Collider
{
    private protected override Shape BuildShape()
    {
        var renderer = GetComponent<MeshRenderer>();
        var (center, size) = renderer?.LocalBounds ?? (Vector3.Zero, Vector3.One);
        return BoxCollider.BoxShape(this, center + Center, size);
    }
}
