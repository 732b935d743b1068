using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The triangles of one mesh kept on the CPU side: positions and normals (three floats a vertex)
/// and an index list (three a triangle; a mesh without one gets 0, 1, 2, ...). Units built of
/// several pieces are merged from these into one mesh (<see cref="RigMeshBuilder"/>).
/// </summary>
public sealed class PieceGeometry(float[] positions, float[] normals, ushort[] indices)
{
    public float[] Positions { get; } = positions;
    public float[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int vertex) => new(Positions[vertex * 3], Positions[vertex * 3 + 1], Positions[vertex * 3 + 2]);

    public Vector3 Normal(int vertex) => new(Normals[vertex * 3], Normals[vertex * 3 + 1], Normals[vertex * 3 + 2]);
}
