using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Extensions;

public static class VelMeshExtensions
{
    /// <summary>The mesh's bounding box size in world units: local bounds times the object's world scale.</summary>
    public static Vector3 GetRealSize(this MeshRenderer renderer) =>
        renderer.LocalBounds.Size * renderer.Transform.LossyScale;
}
