using System.Numerics;
using Keykeepers.Platform.Rendering;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// GPU meshes for the engine's primitives, each made to the engine's unit sizes: cube and
/// sphere 1 across; cylinder and capsule 1 across and 2 tall, centred; cone 1 across and 1 tall,
/// centred; plane 10 × 10. A primitive is one or more (mesh, offset) parts; the capsule is a
/// short cylinder between two spheres. The decal is a unit square on the ground for blob shadows.
/// Each primitive also comes coarser (<see cref="PartsOf(Primitive, int)"/>: detail 1 to 3) for
/// pieces only a few pixels across, where the fine one's triangles would cost without showing.
/// Every mesh shares its vertices through an index list, and each is also kept on the CPU side
/// (<see cref="GeometryOf"/>) for merging a unit's pieces into one mesh.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable, IGeometrySource
{
    readonly List<Mesh> _all = new();
    readonly MeshPart[][] _parts;
    readonly MeshPart[][][] _coarse;
    readonly GeometryPart[][][] _geometry;
    readonly MeshPart[] _thinDisc;

    public Mesh Decal { get; }

    public MeshLibrary()
    {
        var cube = Keep(Raylib.GenMeshCube(1, 1, 1));
        var sphere = Keep(IndexedSphere.Make(10, 16));
        var plane = Keep(Raylib.GenMeshPlane(10, 10, 1, 1));
        Decal = Keep(Raylib.GenMeshPlane(1, 1, 1, 1));
        _parts = new MeshPart[Enum.GetValues<Primitive>().Length][];
        _parts[(int)Primitive.Cube] = [new(cube, Matrix4x4.Identity)];
        _parts[(int)Primitive.Sphere] = [new(sphere, Matrix4x4.Identity)];
        // Raylib grows cylinders and cones up from y = 0; ours are centred. The full-size ones are
        // Raylib's own, as they always were, with their vertices shared.
        _parts[(int)Primitive.Cylinder] = [new(Keep(MeshUpload.Shared(Raylib.GenMeshCylinder(0.5f, 2, 16))), Matrix4x4.CreateTranslation(0, -1, 0))];
        _parts[(int)Primitive.Cone] = [new(Keep(MeshUpload.Shared(Raylib.GenMeshCone(0.5f, 1, 16))), Matrix4x4.CreateTranslation(0, -0.5f, 0))];
        _parts[(int)Primitive.Plane] = [new(plane, Matrix4x4.Identity)];
        _parts[(int)Primitive.Capsule] = Capsule(Keep(MeshUpload.Shared(Raylib.GenMeshCylinder(0.5f, 1, 16))), sphere);
        _coarse = [Coarse(5, 8), Coarse(3, 5), Coarse(2, 4)];
        _thinDisc = [new(Keep(IndexedCylinder.Make(0.5f, 0.5f, 2, 5, sides: false)), Matrix4x4.CreateTranslation(0, -1, 0))];
        _geometry = CopyGeometry();
    }

    /// <summary>The primitives with spheres of <paramref name="rings"/> and round things of <paramref name="slices"/>, one band tall.</summary>
    MeshPart[][] Coarse(int rings, int slices)
    {
        var sphere = Keep(IndexedSphere.Make(rings, slices));
        var parts = (MeshPart[][])_parts.Clone();
        parts[(int)Primitive.Sphere] = [new(sphere, Matrix4x4.Identity)];
        parts[(int)Primitive.Cylinder] = [new(Keep(IndexedCylinder.Make(0.5f, 0.5f, 2, slices)), Matrix4x4.CreateTranslation(0, -1, 0))];
        parts[(int)Primitive.Cone] = [new(Keep(IndexedCylinder.Make(0.5f, 0, 1, slices)), Matrix4x4.CreateTranslation(0, -0.5f, 0))];
        parts[(int)Primitive.Capsule] = Capsule(Keep(IndexedCylinder.Make(0.5f, 0.5f, 1, slices)), sphere);
        return parts;
    }

    Mesh Keep(Mesh mesh)
    {
        _all.Add(mesh);
        return mesh;
    }

    static MeshPart[] Capsule(Mesh cylinder, Mesh sphere) =>
    [
        new(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        new(sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
        new(sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
    ];

    public MeshPart[] PartsOf(Primitive primitive) => _parts[(int)primitive];

    /// <summary>The parts at <paramref name="detail"/> 0 (full) to 3 (coarsest).</summary>
    public MeshPart[] PartsOf(Primitive primitive, int detail) =>
        detail <= 0 ? _parts[(int)primitive] : _coarse[Math.Min(detail, _coarse.Length) - 1][(int)primitive];

    /// <summary>
    /// A five-sided cylinder without its side: for a flat one (a print on the ground) so small that
    /// its side would not make a third of a pixel. Both caps stay, so it shows from either face.
    /// </summary>
    public MeshPart[] ThinDisc => _thinDisc;

    /// <summary>The primitive's parts at <paramref name="detail"/> on the CPU side, for merging pieces into one mesh.</summary>
    public GeometryPart[] GeometryOf(Primitive primitive, int detail) => _geometry[Math.Clamp(detail, 0, _coarse.Length)][(int)primitive];

    GeometryPart[][][] CopyGeometry()
    {
        var copies = new Dictionary<uint, PieceGeometry>();
        var levels = new GeometryPart[_coarse.Length + 1][][];
        for (var detail = 0; detail < levels.Length; detail++)
        {
            levels[detail] = new GeometryPart[_parts.Length][];
            for (var p = 0; p < _parts.Length; p++)
            {
                var parts = PartsOf((Primitive)p, detail);
                levels[detail][p] = new GeometryPart[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    var mesh = parts[i].Mesh;
                    if (!copies.TryGetValue(mesh.VaoId, out var copy)) copies[mesh.VaoId] = copy = Copy(mesh);
                    levels[detail][p][i] = new GeometryPart(copy, parts[i].Offset);
                }
            }
        }
        return levels;
    }

    static PieceGeometry Copy(Mesh mesh)
    {
        var positions = new ReadOnlySpan<float>(mesh.Vertices, mesh.VertexCount * 3).ToArray();
        var normals = new ReadOnlySpan<float>(mesh.Normals, mesh.VertexCount * 3).ToArray();
        ushort[] indices;
        if (mesh.Indices != null) indices = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        else
        {
            indices = new ushort[mesh.VertexCount];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
        }
        return new PieceGeometry(positions, normals, indices);
    }

    public void Dispose()
    {
        foreach (var mesh in _all) Raylib.UnloadMesh(mesh);
        _all.Clear();
    }
}

/// <summary>One mesh of a primitive and where it sits in the primitive's unit space (row vectors).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Offset);
