using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A UV sphere of diameter 1 whose rings share their vertices through an index list. Raylib's own
/// sphere repeats every vertex of every triangle; a software GL shades each vertex once per use,
/// so the shared one costs a fifth of the vertex work for the same shape. Its poles have no
/// zero-area triangles either.
/// </summary>
public static unsafe class IndexedSphere
{
    public static Mesh Make(int rings, int slices)
    {
        var columns = slices + 1;
        var vertexCount = (rings + 1) * columns;
        var mesh = new Mesh(vertexCount, (rings - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = 0;
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            var y = MathF.Cos(polar);
            var r = MathF.Sin(polar);
            for (var slice = 0; slice <= slices; slice++)
            {
                var azimuth = MathF.Tau * slice / slices;
                var x = r * MathF.Sin(azimuth);
                var z = r * MathF.Cos(azimuth);
                mesh.Vertices[v * 3] = x * 0.5f;
                mesh.Vertices[v * 3 + 1] = y * 0.5f;
                mesh.Vertices[v * 3 + 2] = z * 0.5f;
                mesh.Normals[v * 3] = x;
                mesh.Normals[v * 3 + 1] = y;
                mesh.Normals[v * 3 + 2] = z;
                mesh.TexCoords[v * 2] = (float)slice / slices;
                mesh.TexCoords[v * 2 + 1] = (float)ring / rings;
                v++;
            }
        }
        var i = 0;
        for (var ring = 0; ring < rings; ring++)
        for (var slice = 0; slice < slices; slice++)
        {
            var a = (ushort)(ring * columns + slice);
            var b = (ushort)(a + columns);
            // Counter-clockwise seen from outside, as Raylib's meshes wind. At the poles one
            // triangle of each quad has two corners on the pole and covers nothing: it is left out.
            if (ring > 0)
            {
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = (ushort)(a + 1);
            }
            if (ring < rings - 1)
            {
                mesh.Indices[i++] = (ushort)(a + 1);
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = (ushort)(b + 1);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
