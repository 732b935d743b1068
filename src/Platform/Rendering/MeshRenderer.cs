using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>Draws one primitive with the object's transform, in one flat colour.</summary>
public sealed class MeshRenderer : Component
{
    public Primitive Mesh { get; set; } = Primitive.Cube;
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool BlobShadow { get; set; }

    /// <summary>Bounds of the unit mesh in local space (a mesh collider may use them).</summary>
    public (Vector3 Center, Vector3 Size) LocalBounds => Mesh switch
    {
        Primitive.Plane => (Vector3.Zero, new Vector3(10, 0, 10)),
        Primitive.Capsule => (Vector3.Zero, new Vector3(1, 2, 1)),
        Primitive.Cylinder => (Vector3.Zero, new Vector3(1, 2, 1)),
        _ => (Vector3.Zero, Vector3.One),
    };
}
