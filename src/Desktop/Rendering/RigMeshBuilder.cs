using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Merges a unit's pieces into one vertex-coloured mesh in the unit's root space, already in GL
/// space (drawn with the root's mirrored matrix it lands where the pieces would one by one).
/// Normals are carried by each piece's inverse transpose, as the one-by-one draw does, so a
/// squashed sphere is lit alike. Vertices alike in place, normal and colour are shared: a
/// software GL shades each once.
/// </summary>
public static class RigMeshBuilder
{
    /// <summary>Indices are 16 bits.</summary>
    public const int MaxVertices = 65535;

    /// <summary>The merged mesh of <paramref name="pieces"/> at the details in <paramref name="detailMask"/>; null above <see cref="MaxVertices"/>.</summary>
    public static BakedGeometry? Build(ReadOnlySpan<RigPiece> pieces, ulong detailMask, IGeometrySource source)
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var colors = new List<byte>();
        var indices = new List<ushort>();
        var shared = new Dictionary<(Vector3, Vector3, uint), ushort>();
        var remap = new List<ushort>();
        for (var i = 0; i < pieces.Length; i++)
        {
            var detail = RigKind.DetailIn(detailMask, i);
            if (detail < 0) continue;
            var piece = pieces[i];
            var c = RaylibColors.From(piece.Color);
            var color = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
            foreach (var part in source.GeometryOf(piece.Mesh, detail))
            {
                var m = WorldSpace.ToGl(part.Offset * piece.Local);
                // A flattened piece has no inverse; it covers no pixel either.
                if (!Matrix4x4.Invert(m, out var inverse)) continue;
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var g = part.Geometry;
                remap.Clear();
                for (var v = 0; v < g.VertexCount; v++)
                {
                    var p = Vector3.Transform(g.Position(v), m);
                    var n = Vector3.TransformNormal(g.Normal(v), normalMatrix);
                    n = n == Vector3.Zero ? n : Vector3.Normalize(n);
                    if (!shared.TryGetValue((p, n, color), out var index))
                    {
                        if (shared.Count >= MaxVertices) return null;
                        index = (ushort)shared.Count;
                        shared[(p, n, color)] = index;
                        positions.Add(p.X); positions.Add(p.Y); positions.Add(p.Z);
                        normals.Add(n.X); normals.Add(n.Y); normals.Add(n.Z);
                        colors.Add(c.R); colors.Add(c.G); colors.Add(c.B); colors.Add(c.A);
                    }
                    remap.Add(index);
                }
                foreach (var index in g.Indices) indices.Add(remap[index]);
            }
        }
        return new BakedGeometry(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }
}
