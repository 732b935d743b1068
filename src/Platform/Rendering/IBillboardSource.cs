using System.Numerics;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// A component that shows camera-facing sprites (particles): the renderer asks every active one
/// each frame to append what it shows. World positions, size in world units.
/// </summary>
public interface IBillboardSource
{
    void CollectBillboards(List<Billboard> into);
}

/// <summary>One soft round camera-facing sprite.</summary>
public readonly record struct Billboard(Vector3 Position, float Size, Color Color);
