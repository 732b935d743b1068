using System.Numerics;

namespace Keykeepers.Platform.Rendering;

/// <summary>One copy of a primitive drawn from packed state: no renderer, no scene object.</summary>
public readonly record struct MeshInstance(Primitive Mesh, Color Color, Matrix4x4 World);

/// <summary>
/// Something that keeps many small opaque shapes as packed state (footprints) and hands them
/// to the renderer each frame as instances, instead of a scene object and a renderer each.
/// </summary>
public interface IInstanceSource
{
    /// <summary>Adds this frame's instances to <paramref name="into"/>; nothing outside the source is touched.</summary>
    void CollectInstances(List<MeshInstance> into);
}
