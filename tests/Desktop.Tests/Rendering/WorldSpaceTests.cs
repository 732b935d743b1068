/*
 * Checks WorldSpace.ToGl, which mirrors the z axis to turn world positions, rotations and matrices
 * into GL ones. The three overloads must agree with each other, or objects and camera would drift
 * apart.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

public class WorldSpaceTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, -45, 10)]
    [InlineData(-70, 200, 95)]
    public void Mirroring_a_world_matrix_matches_mirroring_its_rotation_and_position(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var position = new Vector3(1, 2, 3);
        // A scale along the axes is unchanged by mirroring both sides, so the expected matrix
        // keeps it as it stands. Two mirrorings multiply the determinant by -1 twice, leaving it
        // at 2 * 3 * 4 = 24, hence positive.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var expected = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(WorldSpace.ToGl(rotation)) *
                       Matrix4x4.CreateTranslation(WorldSpace.ToGl(position));
        var actual = WorldSpace.ToGl(world);
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Assert.Equal(expected[r, c], actual[r, c], 4);
        Assert.True(actual.GetDeterminant() > 0, "mirroring both sides must keep the triangles' winding");
    }

    [Fact]
    public void A_camera_looking_along_world_z_still_sees_world_x_on_its_right()
    {
        var turn = Rotations.Euler(0, 90, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        Assert.Equal(1f, forward.X, 5); // turning right by 90° looks along +X in the world…
        // World forward +z mirrors to -z, so GL's forward is turned by the mirrored rotation and
        // must meet the mirrored world direction.
        var glForward = Vector3.Transform(new Vector3(0, 0, -1), WorldSpace.ToGl(turn));
        Assert.Equal(WorldSpace.ToGl(forward), glForward); // …and along +X in GL, where forward is -Z.
    }
}
