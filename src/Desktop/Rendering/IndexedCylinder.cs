using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A cylinder (or, with a top radius of 0, a cone) standing on y = 0, in one band of quads with
/// fanned caps, every vertex shared through an index list. Raylib's own are eight bands tall and
/// repeat every vertex of every triangle; for a piece a few pixels across the bands show nothing,
/// and a software GL pays for each vertex and triangle. Side normals are smooth around, the
/// caps flat. Triangles wind counter-clockwise seen from outside, as Raylib's do.
/// </summary>
public static unsafe class IndexedCylinder
{
    /// <param name="sides">False leaves only the two caps: a disc too thin for its side to cover a pixel.</param>
    public static (PieceGeometry Geometry, float[] TexCoords) Geometry(float bottomRadius, float topRadius, float height, int slices, bool sides = true)
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var uvs = new List<float>();
        var indices = new List<ushort>();
        // Side normals lean up as much as the side leans in.
        var slope = (bottomRadius - topRadius) / height;
        var ny = slope / MathF.Sqrt(1 + slope * slope);
        var nr = 1 / MathF.Sqrt(1 + slope * slope);
        ushort Vertex(float x, float y, float z, float nx, float nyv, float nz, float u, float v)
        {
            positions.Add(x); positions.Add(y); positions.Add(z);
            normals.Add(nx); normals.Add(nyv); normals.Add(nz);
            uvs.Add(u); uvs.Add(v);
            return (ushort)(positions.Count / 3 - 1);
        }
        var side = positions.Count / 3;
        for (var s = 0; sides && s <= slices; s++)
        {
            var a = MathF.Tau * s / slices;
            var (sin, cos) = MathF.SinCos(a);
            Vertex(bottomRadius * sin, 0, bottomRadius * cos, nr * sin, ny, nr * cos, (float)s / slices, 0);
            Vertex(topRadius * sin, height, topRadius * cos, nr * sin, ny, nr * cos, (float)s / slices, 1);
        }
        for (var s = 0; sides && s < slices; s++)
        {
            var b0 = (ushort)(side + s * 2);
            var t0 = (ushort)(b0 + 1);
            var b1 = (ushort)(b0 + 2);
            var t1 = (ushort)(b0 + 3);
            indices.Add(b0); indices.Add(b1); indices.Add(t0);
            if (topRadius > 0) { indices.Add(t0); indices.Add(b1); indices.Add(t1); }
        }
        Cap(0, bottomRadius, -1);
        if (topRadius > 0) Cap(height, topRadius, 1);
        return (new PieceGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray()), uvs.ToArray());

        void Cap(float y, float radius, float up)
        {
            // A fan from the rim's first vertex: the same flat polygon in two triangles fewer than from a middle.
            var rim = positions.Count / 3;
            for (var s = 0; s < slices; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
                Vertex(radius * sin, y, radius * cos, 0, up, 0, 0.5f + 0.5f * sin, 0.5f + 0.5f * cos);
            }
            for (var s = 1; s + 1 < slices; s++)
            {
                var a = (ushort)(rim + s);
                var b = (ushort)(rim + s + 1);
                indices.Add((ushort)rim);
                // The rim turns from +z towards +x: counter-clockwise seen from above.
                if (up > 0) { indices.Add(a); indices.Add(b); }
                else { indices.Add(b); indices.Add(a); }
            }
        }
    }

    public static Mesh Make(float bottomRadius, float topRadius, float height, int slices, bool sides = true)
    {
        var (g, uvs) = Geometry(bottomRadius, topRadius, height, slices, sides);
        return MeshUpload.Upload(g, uvs);
    }
}
