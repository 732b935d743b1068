using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>One mesh of a primitive and where it sits in the primitive's unit space (row vectors), on the CPU side.</summary>
public readonly record struct GeometryPart(PieceGeometry Geometry, Matrix4x4 Offset);
