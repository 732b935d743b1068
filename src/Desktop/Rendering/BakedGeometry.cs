namespace Keykeepers.Desktop.Rendering;

/// <summary>A merged mesh on the CPU side: three floats a position and a normal, four bytes of colour a vertex, three indices a triangle.</summary>
public sealed record BakedGeometry(float[] Positions, float[] Normals, byte[] Colors, ushort[] Indices)
{
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}
