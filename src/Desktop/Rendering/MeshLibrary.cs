using System.Numerics;
using Keykeepers.Platform.Rendering;
using Raylib_cs;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// GPU meshes for the engine's primitives, each made to the engine's unit sizes: cube and
/// sphere 1 across; cylinder and capsule 1 across and 2 tall, centred; cone 1 across and 1 tall,
/// centred; plane 10 × 10. A primitive is one or more (mesh, offset) parts; the capsule is a
/// short cylinder between two spheres. The decal is a unit square on the ground for blob shadows.
/// Each primitive also comes coarser (<see cref="PartsOf(Primitive, int)"/>: detail 1 and 2) for
/// pieces only a few pixels across, where the fine one's triangles would cost without showing.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    readonly Mesh _cube, _sphere, _cylinder, _shortCylinder, _cone, _plane;
    readonly List<Mesh> _coarseMeshes = new();
    readonly MeshPart[][] _parts;
    readonly MeshPart[][][] _coarse;

    public Mesh Decal { get; }

    public MeshLibrary()
    {
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _sphere = IndexedSphere.Make(10, 16);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 2, 16);
        _shortCylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        _cone = Raylib.GenMeshCone(0.5f, 1, 16);
        _plane = Raylib.GenMeshPlane(10, 10, 1, 1);
        Decal = Raylib.GenMeshPlane(1, 1, 1, 1);
        _parts = new MeshPart[Enum.GetValues<Primitive>().Length][];
        _parts[(int)Primitive.Cube] = [new(_cube, Matrix4x4.Identity)];
        _parts[(int)Primitive.Sphere] = [new(_sphere, Matrix4x4.Identity)];
        // Raylib grows cylinders and cones up from y = 0; ours are centred.
        _parts[(int)Primitive.Cylinder] = [new(_cylinder, Matrix4x4.CreateTranslation(0, -1, 0))];
        _parts[(int)Primitive.Cone] = [new(_cone, Matrix4x4.CreateTranslation(0, -0.5f, 0))];
        _parts[(int)Primitive.Plane] = [new(_plane, Matrix4x4.Identity)];
        _parts[(int)Primitive.Capsule] = Capsule(_shortCylinder, _sphere);
        _coarse = [Coarse(5, 8), Coarse(3, 5)];
    }

    /// <summary>The primitives with spheres of <paramref name="rings"/> and round things of <paramref name="slices"/>.</summary>
    MeshPart[][] Coarse(int rings, int slices)
    {
        var sphere = Keep(IndexedSphere.Make(rings, slices));
        var shortCylinder = Keep(Raylib.GenMeshCylinder(0.5f, 1, slices));
        var parts = (MeshPart[][])_parts.Clone();
        parts[(int)Primitive.Sphere] = [new(sphere, Matrix4x4.Identity)];
        parts[(int)Primitive.Cylinder] = [new(Keep(Raylib.GenMeshCylinder(0.5f, 2, slices)), Matrix4x4.CreateTranslation(0, -1, 0))];
        parts[(int)Primitive.Cone] = [new(Keep(Raylib.GenMeshCone(0.5f, 1, slices)), Matrix4x4.CreateTranslation(0, -0.5f, 0))];
        parts[(int)Primitive.Capsule] = Capsule(shortCylinder, sphere);
        return parts;
    }

    Mesh Keep(Mesh mesh)
    {
        _coarseMeshes.Add(mesh);
        return mesh;
    }

    static MeshPart[] Capsule(Mesh cylinder, Mesh sphere) =>
    [
        new(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        new(sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
        new(sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
    ];

    public MeshPart[] PartsOf(Primitive primitive) => _parts[(int)primitive];

    /// <summary>The parts at <paramref name="detail"/> 0 (full), 1 or 2 (coarsest).</summary>
    public MeshPart[] PartsOf(Primitive primitive, int detail) =>
        detail <= 0 ? _parts[(int)primitive] : _coarse[Math.Min(detail, _coarse.Length) - 1][(int)primitive];

    public void Dispose()
    {
        foreach (var mesh in new[] { _cube, _sphere, _cylinder, _shortCylinder, _cone, _plane, Decal }) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _coarseMeshes) Raylib.UnloadMesh(mesh);
    }
}

/// <summary>One mesh of a primitive and where it sits in the primitive's unit space (row vectors).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Offset);
