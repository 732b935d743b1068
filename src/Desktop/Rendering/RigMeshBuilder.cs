using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Merges a unit's pieces into one vertex-coloured mesh in the unit's root space, already in GL
/// space (drawn with the root's mirrored matrix it lands where the pieces would one by one).
/// Normals are carried by each piece's inverse transpose, as the one-by-one draw does, so a
/// squashed sphere is lit alike. Vertices alike in place, normal and colour are shared, and a
/// triangle wholly inside another solid piece (a belly's back in the torso, the inner half of a
/// capsule's end) or of no area is left out: no view can see it, and a software GL pays for every
/// triangle.
/// </summary>
public static class RigMeshBuilder
{
    /// <summary>Indices are 16 bits.</summary>
    public const int MaxVertices = 65535;

    /// <summary>The merged mesh of <paramref name="pieces"/> at the details in <paramref name="detailMask"/>; null above <see cref="MaxVertices"/>.</summary>
    public static BakedGeometry? Build(ReadOnlySpan<RigPiece> pieces, ulong detailMask, IGeometrySource source)
    {
        var parts = new List<Placed>();
        for (var i = 0; i < pieces.Length; i++)
        {
            var detail = RigKind.DetailIn(detailMask, i);
            if (detail < 0) continue;
            var piece = pieces[i];
            foreach (var part in source.GeometryOf(piece.Mesh, detail))
            {
                var m = WorldSpace.ToGl(part.Offset * piece.Local);
                // A flattened piece has no inverse; it covers no pixel either.
                if (!Matrix4x4.Invert(m, out var inverse)) continue;
                parts.Add(Placed.Of(part.Geometry, m, Matrix4x4.Transpose(inverse), piece.Color, Solid(piece.Mesh)));
            }
        }
        var positions = new List<float>();
        var normals = new List<float>();
        var colors = new List<byte>();
        var indices = new List<ushort>();
        var shared = new Dictionary<(Vector3, Vector3, uint), ushort>();
        var remap = new List<int>();
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var c = RaylibColors.From(part.Color);
            var color = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
            remap.Clear();
            for (var v = 0; v < part.Positions.Length; v++) remap.Add(-1);
            var tri = part.Indices;
            for (var t = 0; t + 2 < tri.Length; t += 3)
            {
                var (a, b, d) = (part.Positions[tri[t]], part.Positions[tri[t + 1]], part.Positions[tri[t + 2]]);
                // A triangle of no area (two corners on a pole) covers no pixel.
                if (Vector3.Cross(b - a, d - a).LengthSquared() < 1e-20f || Hidden(parts, p, a, b, d)) continue;
                for (var k = 0; k < 3; k++)
                {
                    var v = tri[t + k];
                    // Only vertices of triangles kept are kept.
                    if (remap[v] < 0)
                    {
                        var key = (part.Positions[v], part.Normals[v], color);
                        if (!shared.TryGetValue(key, out var index))
                        {
                            if (shared.Count >= MaxVertices) return null;
                            index = (ushort)shared.Count;
                            shared[key] = index;
                            positions.AddRange([key.Item1.X, key.Item1.Y, key.Item1.Z]);
                            normals.AddRange([key.Item2.X, key.Item2.Y, key.Item2.Z]);
                            colors.AddRange([c.R, c.G, c.B, c.A]);
                        }
                        remap[v] = index;
                    }
                    indices.Add((ushort)remap[v]);
                }
            }
        }
        return new BakedGeometry(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    /// <summary>Closed convex meshes (a capsule is three of them): what may hide what lies inside. A plane hides nothing.</summary>
    static bool Solid(Primitive mesh) => mesh != Primitive.Plane;

    /// <summary>All three corners strictly inside one other solid part: being convex, it holds the whole triangle.</summary>
    static bool Hidden(List<Placed> parts, int self, Vector3 a, Vector3 b, Vector3 c)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var other = parts[i];
            if (i == self || other.Planes.Length == 0) continue;
            if (Vector3.DistanceSquared(a, other.Center) > other.RadiusSquared ||
                Vector3.DistanceSquared(b, other.Center) > other.RadiusSquared ||
                Vector3.DistanceSquared(c, other.Center) > other.RadiusSquared) continue;
            if (other.Inside(a) && other.Inside(b) && other.Inside(c)) return true;
        }
        return false;
    }

    /// <summary>One part of a piece carried into root space, with the faces' planes when it is solid.</summary>
    sealed class Placed
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public ushort[] Indices = [];
        public Color Color;
        public Vector4[] Planes = [];
        public Vector3 Center;
        public float RadiusSquared;
        float _margin;

        public static Placed Of(PieceGeometry g, in Matrix4x4 m, in Matrix4x4 normalMatrix, Color color, bool solid)
        {
            var placed = new Placed { Positions = new Vector3[g.VertexCount], Normals = new Vector3[g.VertexCount], Indices = g.Indices, Color = color };
            var sum = Vector3.Zero;
            for (var v = 0; v < g.VertexCount; v++)
            {
                placed.Positions[v] = Vector3.Transform(g.Position(v), m);
                var n = Vector3.TransformNormal(g.Normal(v), normalMatrix);
                placed.Normals[v] = n == Vector3.Zero ? n : Vector3.Normalize(n);
                sum += placed.Positions[v];
            }
            placed.Center = g.VertexCount > 0 ? sum / g.VertexCount : Vector3.Zero;
            foreach (var p in placed.Positions) placed.RadiusSquared = MathF.Max(placed.RadiusSquared, Vector3.DistanceSquared(p, placed.Center));
            if (solid) placed.Planes = PlanesOf(placed);
            return placed;
        }

        /// <summary>Outward face planes (normal, offset); degenerate faces (a sphere's poles) carry none.</summary>
        static Vector4[] PlanesOf(Placed placed)
        {
            var planes = new List<Vector4>();
            var p = placed.Positions;
            var size = MathF.Sqrt(placed.RadiusSquared);
            placed._margin = size * 1e-4f;
            for (var t = 0; t + 2 < placed.Indices.Length; t += 3)
            {
                var a = p[placed.Indices[t]];
                var n = Vector3.Cross(p[placed.Indices[t + 1]] - a, p[placed.Indices[t + 2]] - a);
                var length = n.Length();
                if (length <= size * size * 1e-6f) continue;
                n /= length;
                planes.Add(new Vector4(n, Vector3.Dot(n, a)));
            }
            return planes.ToArray();
        }

        public bool Inside(Vector3 point)
        {
            foreach (var plane in Planes)
                if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), point) - plane.W > -_margin) return false;
            return true;
        }
    }
}
