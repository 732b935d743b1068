/*
 * Checks the mesh from `IndexedCylinder.Geometry` through its triangles rather than exact
 * vertices. One test compares winding and vertex normals with the outward direction, since a
 * wrongly wound triangle would vanish under back-face culling. The other walks directed edges to
 * show that the surface has no gaps, including when the top radius is zero and the solid is a
 * cone.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;

namespace Keykeepers.Desktop.Tests;

public class IndexedCylinderTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 5, true)]
    [InlineData(0.5f, 0.5f, 1f, 8, true)]
    [InlineData(0.5f, 0f, 1f, 5, true)]
    [InlineData(0.5f, 0f, 1f, 8, true)]
    [InlineData(0.5f, 0.5f, 2f, 5, false)]
    public void Every_triangle_faces_outwards_and_its_normals_agree(float bottom, float top, float height, int slices, bool sides)
    {
        var (g, uvs) = IndexedCylinder.Geometry(bottom, top, height, slices, sides);
        Assert.Equal(g.VertexCount * 2, uvs.Length);
        // The solid stands on y = 0, so its middle is at half its height; with height 2, a cap at
        // y = 2 lies 1 above it and one at y = 0 lies 1 below.
        var middle = new Vector3(0, height / 2, 0);
        for (var t = 0; t < g.TriangleCount; t++)
        {
            var (a, b, c) = (g.Indices[t * 3], g.Indices[t * 3 + 1], g.Indices[t * 3 + 2]);
            var face = Vector3.Cross(g.Position(b) - g.Position(a), g.Position(c) - g.Position(a));
            Assert.True(face.Length() > 1e-6f, $"triangle {t} is degenerate");
            var centroid = (g.Position(a) + g.Position(b) + g.Position(c)) / 3;
            // Counter-clockwise from outside: the face points away from the solid's middle (a disc's caps: up and down).
            var outward = sides ? centroid - middle : new Vector3(0, centroid.Y - middle.Y, 0);
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t} faces inwards");
            // Normals need only be within 90 degrees of the face, which leaves room for smooth
            // shading.
            foreach (var v in new[] { a, b, c }) Assert.True(Vector3.Dot(g.Normal(v), face) > 0, $"triangle {t}: a normal points away from its face");
        }
    }

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(0.5f, 16)]
    [InlineData(0f, 8)]
    public void The_solid_is_closed(float top, int slices)
    {
        // Every edge shared by exactly two triangles, once each way: nothing can be seen through it.
        var (g, _) = IndexedCylinder.Geometry(0.5f, top, 1, slices);
        // Edges are keyed by position, not index, so vertices duplicated for different normals or
        // texture coordinates still count as joined.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < g.TriangleCount; t++)
            for (var k = 0; k < 3; k++)
            {
                var from = g.Position(g.Indices[t * 3 + k]);
                var to = g.Position(g.Indices[t * 3 + (k + 1) % 3]);
                edges[(Round(from), Round(to))] = edges.GetValueOrDefault((Round(from), Round(to))) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // An edge whose ends round to one point is its own reverse, so the pairing rule cannot
            // apply to it.
            if (from == to) continue;
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }
    }

    /// <summary>
    /// Four decimals absorb small float differences between vertices meant to coincide.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
