/*
 * Checks ViewFrustum, which tells whether a sphere can be seen from a camera given by eye,
 * forward, up, vertical angle, aspect and near and far distances. One test compares it with an
 * independent projection built in GL space, over many random points and several camera turns. The
 * others use an easily computed camera at the origin, and the frustum that stands for having no
 * camera.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0, 0, 0, 0.5f)]
    [InlineData(35, 10, 0, 0.5f)]
    [InlineData(60, -30, 0, 0.5f)]
    [InlineData(45, 0, 0, 0.6f)]
    [InlineData(10, 170, 20, 2f)]
    public void A_point_is_seen_exactly_when_the_camera_projects_it_onto_the_picture(float pitch, float yaw, float roll, float aspect)
    {
        // The camera as the renderer hands it to the GL: world (x, y, z) is GL (x, y, -z).
        var eye = new Vector3(3, 12, -9);
        var rotation = Rotations.Euler(pitch, yaw, roll);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        const float fov = 50f, near = 0.3f, far = 120f;
        var view = new ViewFrustum(eye, forward, up, fov, aspect, near, far);
        var gl = Matrix4x4.CreateLookAt(WorldSpace.ToGl(eye), WorldSpace.ToGl(eye + forward), WorldSpace.ToGl(up)) *
                 Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        var disagreements = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Spreads points up to 120 units from the eye along each axis, so they fall behind the
            // camera and beyond the far plane as well as in view.
            var p = eye + new Vector3(random.NextSingle() * 240 - 120, random.NextSingle() * 240 - 120, random.NextSingle() * 240 - 120);
            var clip = Vector4.Transform(new Vector4(WorldSpace.ToGl(p), 1), gl);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Behind the eye W is negative and the division flips the signs, so such a point could
            // land inside the picture's range; W must be checked as well.
            var inside = clip.W > 0 && MathF.Abs(ndc.X) <= 1 && MathF.Abs(ndc.Y) <= 1 && ndc.Z >= -1 && ndc.Z <= 1;
            // Points within a hair of a side may go either way.
            var margin = 1e-3f * Vector3.Distance(p, eye);
            // Counts a point when both the bare test and the one widened by the margin contradict
            // the projection. The margin grows with distance: 0.1 at 100 units.
            if (inside != view.Sees(p, 0) && inside != view.Sees(p, margin)) disagreements++;
        }
        Assert.Equal(0, disagreements);
    }

    /// <summary>
    /// The camera looks along +z with a 50° angle, so at z = 10 the view reaches 10 * tan 25° ≈
    /// 4.66 to each side. The sphere at x = 5.5 lies about 0.76 outside the slanted edge, less than
    /// its radius of 1.5, and is seen. The one centred at z = 103 with radius 5 reaches back to 98,
    /// within the far distance of 100.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "straight ahead", new Vector3(0, 0, 10), 0.1f, true },
        { "behind", new Vector3(0, 0, -10), 1f, false },
        { "behind, but reaching past the eye", new Vector3(0, 0, -1), 1.5f, true },
        { "far beyond the far plane", new Vector3(0, 0, 200), 5f, false },
        { "beyond the far plane, reaching into view", new Vector3(0, 0, 103), 5f, true },
        { "off to the side", new Vector3(30, 0, 10), 1f, false },
        { "off to the side, overlapping the edge", new Vector3(5.5f, 0, 10), 1.5f, true },
        { "above the top edge", new Vector3(0, 8, 10), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_touching_the_view_counts_as_seen(string where, Vector3 center, float radius, bool seen)
    {
        var view = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 50f, 1f, 0.3f, 100f);
        Assert.True(seen == view.Sees(center, radius), where);
    }

    /// <summary>
    /// A point a million units out on each axis, with no radius to help it, must still pass.
    /// </summary>
    [Fact]
    public void Without_a_camera_everything_is_seen() => Assert.True(ViewFrustum.Everything.Sees(new Vector3(1e6f), 0));
}
