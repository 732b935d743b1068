/*
 * Starts the level scene at a chosen saved level and checks which door camera is live, then that
 * resetting the door cameras hands the view back to the follow camera.
 */
using Keykeepers.Game.Players;
using Keykeepers.Keykeepers.Tests.Game.Flow;

namespace Keykeepers.Keykeepers.Tests.Game.Players;
using global::Keykeepers.Game.Core;

public class CamTests
{
    [Theory]
    [InlineData(1, "Door Cam Tuto")]
    [InlineData(2, "Door Cam")]
    [InlineData(9, "Door Cam")]
    public void The_tutorial_level_shows_the_tutorial_door_camera_and_later_levels_the_usual_one(int level, string live)
    {
        using var scene = new SceneFixture();
        // The saved level has to be written before the scene starts, because the opening camera is
        // chosen from it.
        scene.Engine.Prefs.SetInt(DataManager.LEVEL + "1", level);
        LevelScene.Start(scene);

        var cam = scene.Engine.FindObjectOfType<Cam>()!;
        var brain = scene.Engine.FindObjectOfType<Platform.Cameras.CameraBrain>()!;
        Assert.Equal(live, brain.ActiveVirtualCamera!.Name);
        // One door camera at priority 1 and the other at 0 gives this sum; both raised would give
        // 2.
        Assert.Equal(1, cam.doorCamTuto.Priority + cam.doorCam.Priority);

        cam.ResetDoorCams();
        scene.Step();
        Assert.Equal("Follow Cam", brain.ActiveVirtualCamera!.Name);
    }
}
