namespace Keykeepers.Desktop.Rendering;

/// <summary>Where the merge finds a primitive's parts at a detail level (0 full, 1 and 2 coarser).</summary>
public interface IGeometrySource
{
    GeometryPart[] GeometryOf(Keykeepers.Platform.Rendering.Primitive primitive, int detail);
}
