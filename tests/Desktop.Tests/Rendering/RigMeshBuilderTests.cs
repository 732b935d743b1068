/*
 * Checks the mesh that RigMeshBuilder bakes from a rig's pieces, a mask of detail levels and a
 * geometry source. Shapes supplies simple primitives whose triangles can be counted by hand, so
 * the tests can state exact totals. They cover position, colour and normals after the merge, the
 * removal of triangles hidden inside another solid piece, pieces the mask leaves out, and vertices
 * that must not be shared between colours.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Tests;

public class RigMeshBuilderTests
{
    /// <summary>A unit cube (24 vertices, flat faces), the one-band cylinder and a ground quad: enough primitives to merge.</summary>
    sealed class Shapes : IGeometrySource
    {
        static readonly PieceGeometry Cube = MakeCube();
        /// <summary>
        /// Six sides in one band: 12 side triangles, plus two caps of 6 - 2 = 4 triangles each, 20
        /// in all. The offset in GeometryOf moves it down by 1, half its height of 2, to centre it
        /// on the origin.
        /// </summary>
        static readonly PieceGeometry Cylinder = IndexedCylinder.Geometry(0.5f, 0.5f, 2, 6).Geometry;
        /// <summary>
        /// A 10 by 10 square at height 0, wound so that both triangles face up, as its normals do.
        /// </summary>
        static readonly PieceGeometry Quad = new([-5, 0, -5, -5, 0, 5, 5, 0, 5, 5, 0, -5], [0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0], [0, 1, 2, 0, 2, 3]);

        /// <summary>
        /// The detail level is ignored, so tests may use any level without changing the counts. A
        /// primitive not listed here throws, so a test cannot merge an empty shape unnoticed.
        /// </summary>
        public GeometryPart[] GeometryOf(Primitive primitive, int detail) => primitive switch
        {
            Primitive.Cube => [new(Cube, Matrix4x4.Identity)],
            Primitive.Cylinder => [new(Cylinder, Matrix4x4.CreateTranslation(0, -1, 0))],
            Primitive.Plane => [new(Quad, Matrix4x4.Identity)],
            _ => throw new ArgumentOutOfRangeException(nameof(primitive)),
        };

        static PieceGeometry MakeCube()
        {
            var positions = new List<float>();
            var normals = new List<float>();
            var indices = new List<ushort>();
            foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // The first edge direction must be square to the normal: x for the top and bottom
                // faces, y for the other four. With v = n × u, u × v gives n again, so the corners
                // below run anticlockwise seen from outside.
                var u = MathF.Abs(n.Y) > 0 ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                // Index of this face's first vertex: three floats per vertex, so 12 floats mean
                // the second face starts at 4. Faces don't share corners, because each corner
                // carries its own face's normal.
                var start = (ushort)(positions.Count / 3);
                foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    // n picks the face and u and v the corner on it; halving gives coordinates of
                    // ±0.5, a cube with edges of length 1.
                    var p = (n + u * a + v * b) * 0.5f;
                    positions.AddRange([p.X, p.Y, p.Z]);
                    normals.AddRange([n.X, n.Y, n.Z]);
                }
                indices.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
            }
            return new PieceGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray());
        }
    }

    static readonly Shapes Source = new();
    static readonly Color Red = new(0.8f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>
    /// Positions and normals hold three floats per vertex, so vertex v starts at v * 3; colours
    /// hold four bytes, hence v * 4 in the tests.
    /// </summary>
    static Vector3 At(BakedGeometry g, int v) => new(g.Positions[v * 3], g.Positions[v * 3 + 1], g.Positions[v * 3 + 2]);
    static Vector3 NormalAt(BakedGeometry g, int v) => new(g.Normals[v * 3], g.Normals[v * 3 + 1], g.Normals[v * 3 + 2]);

    [Fact]
    public void The_merged_mesh_holds_every_piece_where_it_would_be_drawn_lit_and_coloured_alike()
    {
        // A turned, then squashed cube is sheared: only the inverse transpose keeps its normals square to its faces.
        var sheared = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateScale(1, 0.3f, 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        // Set well apart from the cube so that neither hides a triangle of the other; the full
        // triangle count expected below depends on that.
        var upright = Matrix4x4.CreateScale(0.4f, 0.7f, 0.4f) * Matrix4x4.CreateTranslation(-2, 0, 1);
        RigPiece[] pieces = [new(Primitive.Cube, Red, sheared), new(Primitive.Cylinder, Blue, upright)];
        var baked = RigMeshBuilder.Build(pieces, RigKind.MaskOf([0, 0]), Source)!;

        var expected = new List<(Vector3, byte)>();
        // The red channel alone tells the two pieces apart, as it is strong in Red and weak in
        // Blue. Expected points go through the part's offset, then the piece's place, then the
        // mirroring into GL space, in which the mesh is baked.
        foreach (var (piece, color) in new[] { (pieces[0], RaylibColors.From(Red).R), (pieces[1], RaylibColors.From(Blue).R) })
        foreach (var part in Source.GeometryOf(piece.Mesh, 0))
            for (var v = 0; v < part.Geometry.VertexCount; v++)
                expected.Add((Vector3.Transform(part.Geometry.Position(v), WorldSpace.ToGl(part.Offset * piece.Local)), color));
        // Searches the whole mesh for each point, since the merge may order vertices differently
        // from the source.
        foreach (var (p, red) in expected)
            Assert.Contains(Enumerable.Range(0, baked.VertexCount), v => Vector3.Distance(At(baked, v), p) < 1e-5f && baked.Colors[v * 4] == red);
        Assert.Equal(Source.GeometryOf(Primitive.Cube, 0)[0].Geometry.TriangleCount + Source.GeometryOf(Primitive.Cylinder, 0)[0].Geometry.TriangleCount,
            baked.TriangleCount);

        // The cube is the first piece, so its 6 * 2 triangles come first. The face direction is
        // computed from the index order, so a flipped winding fails here as surely as a skewed
        // normal.
        for (var t = 0; t < 12; t++)
        {
            var (a, b, c) = (baked.Indices[t * 3], baked.Indices[t * 3 + 1], baked.Indices[t * 3 + 2]);
            var face = Vector3.Normalize(Vector3.Cross(At(baked, b) - At(baked, a), At(baked, c) - At(baked, a)));
            Assert.True(Vector3.Dot(face, NormalAt(baked, a)) > 0.9999f, $"cube triangle {t}: normal not square to its face");
        }
    }

    /// <summary>
    /// The number is the triangles left after the merge, where a cube alone has 12. In the poking
    /// case the big cube ends at x = 1 and the other runs from 0.5 to 1.5: its -x face lies wholly
    /// inside and loses 2 triangles, while its side triangles cross x = 1 and stay, leaving 10.
    /// Touching cubes keep all 24, since a face lying on another's surface is not inside it.
    /// </summary>
    public static TheoryData<string, RigPiece[], int> Overlaps => new()
    {
        { "a small cube wholly inside a big one", [new(Primitive.Cube, Red, Matrix4x4.CreateScale(2)), new(Primitive.Cube, Blue, Matrix4x4.CreateScale(0.5f))], 12 },
        { "two cubes side by side", [new(Primitive.Cube, Red, Matrix4x4.Identity), new(Primitive.Cube, Blue, Matrix4x4.CreateTranslation(3, 0, 0))], 24 },
        // Poking out along +x: its -x face and the -x halves of its sides are inside, the rest shows.
        { "a cube poking out of another", [new(Primitive.Cube, Red, Matrix4x4.CreateScale(2)), new(Primitive.Cube, Blue, Matrix4x4.CreateTranslation(1, 0, 0))], 12 + 10 },
        { "a cube in a cylinder", [new(Primitive.Cylinder, Red, Matrix4x4.CreateScale(2)), new(Primitive.Cube, Blue, Matrix4x4.CreateScale(0.5f))], 6 * 2 + 2 * (6 - 2) },
        { "a cube under a ground plane: a plane hides nothing", [new(Primitive.Plane, Red, Matrix4x4.Identity), new(Primitive.Cube, Blue, Matrix4x4.CreateTranslation(0, -2, 0))], 2 + 12 },
        { "cubes touching face to face", [new(Primitive.Cube, Red, Matrix4x4.Identity), new(Primitive.Cube, Blue, Matrix4x4.CreateTranslation(1, 0, 0))], 24 },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Only_triangles_wholly_inside_another_solid_piece_are_left_out(string layout, RigPiece[] pieces, int triangles)
    {
        // A new int array is all zeros, so each piece is merged at level 0.
        var baked = RigMeshBuilder.Build(pieces, RigKind.MaskOf(new int[pieces.Length]), Source)!;
        Assert.True(triangles == baked.TriangleCount, $"{layout}: {baked.TriangleCount} triangles");
        // A vertex only hidden triangles used is not kept either.
        Assert.Equal(baked.VertexCount, baked.Indices.Distinct().Count());
    }

    [Fact]
    public void A_piece_the_mask_leaves_out_hides_nothing_and_adds_nothing()
    {
        RigPiece[] pieces = [new(Primitive.Cube, Red, Matrix4x4.CreateScale(2)), new(Primitive.Cube, Blue, Matrix4x4.CreateScale(0.5f))];
        // At level 0 the big red cube would hide the blue one entirely. Left out with -1 it must
        // do neither that nor add its own faces, so the 12 triangles are the blue cube's.
        var baked = RigMeshBuilder.Build(pieces, RigKind.MaskOf([-1, 0]), Source)!;
        Assert.Equal(12, baked.TriangleCount);
        Assert.All(Enumerable.Range(0, baked.VertexCount), v => Assert.Equal(RaylibColors.From(Blue).B, baked.Colors[v * 4 + 2]));
    }

    [Fact]
    public void Pieces_in_one_place_but_of_two_colours_keep_their_own_vertices()
    {
        // Shifted by nothing, the second cylinder matches the first in positions and normals, so
        // colour is what must keep their vertices from being joined.
        RigPiece[] pieces = [new(Primitive.Cylinder, Red, Matrix4x4.Identity), new(Primitive.Cylinder, Blue, Matrix4x4.CreateTranslation(0, 0, 0))];
        var cylinder = Source.GeometryOf(Primitive.Cylinder, 0)[0].Geometry;
        var baked = RigMeshBuilder.Build(pieces, RigKind.MaskOf([0, 0]), Source)!;
        Assert.Equal(2 * cylinder.VertexCount, baked.VertexCount);
    }
}
