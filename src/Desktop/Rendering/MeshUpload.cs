using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>Meshes from CPU-side triangles, and Raylib's own meshes with their repeated vertices shared.</summary>
public static unsafe class MeshUpload
{
    /// <summary>A GPU mesh of <paramref name="g"/>; <paramref name="colors"/> (four bytes a vertex) only when given.</summary>
    public static Mesh Upload(PieceGeometry g, float[]? texCoords = null, byte[]? colors = null)
    {
        var mesh = new Mesh(g.VertexCount, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, g.Positions.Length));
        g.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, g.Normals.Length));
        var uv = new Span<float>(mesh.TexCoords, g.VertexCount * 2);
        if (texCoords != null) texCoords.AsSpan(0, uv.Length).CopyTo(uv);
        else uv.Clear();
        if (colors != null)
        {
            mesh.AllocColors();
            colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, colors.Length));
        }
        g.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, g.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The same triangles with each vertex (place, normal and texture coordinate alike) kept once
    /// and indexed: nothing drawn changes, but a software GL shades each vertex once instead of
    /// once per triangle. The mesh given is unloaded.
    /// </summary>
    public static Mesh Shared(Mesh mesh)
    {
        if (mesh.Indices != null || mesh.VertexCount > 3 * 65535) return mesh;
        var seen = new Dictionary<(float, float, float, float, float, float, float, float), ushort>();
        var positions = new List<float>();
        var normals = new List<float>();
        var uvs = new List<float>();
        var indices = new ushort[mesh.VertexCount];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var p = mesh.Vertices + v * 3;
            var n = mesh.Normals + v * 3;
            var t = mesh.TexCoords + v * 2;
            var key = (p[0], p[1], p[2], n[0], n[1], n[2], t[0], t[1]);
            if (!seen.TryGetValue(key, out var index))
            {
                if (seen.Count == 65535) return mesh;
                index = (ushort)seen.Count;
                seen[key] = index;
                positions.AddRange([p[0], p[1], p[2]]);
                normals.AddRange([n[0], n[1], n[2]]);
                uvs.AddRange([t[0], t[1]]);
            }
            indices[v] = index;
        }
        var shared = Upload(new PieceGeometry(positions.ToArray(), normals.ToArray(), indices), uvs.ToArray());
        Raylib.UnloadMesh(mesh);
        return shared;
    }
}
