using System.Numerics;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// The camera and its three views of the character, high behind it: the follow view (priority 0,
/// live when both door views are at 0), the closer tutorial door view and the usual door view.
/// </summary>
public static class CameraRig
{
    static readonly Vector3 LookOffset = new(0f, 0f, 2f);

    public static Cam Build(Engine engine, Transform character)
    {
        var rig = engine.CreateObject("Camera Rig");
        var main = engine.CreateObject("Main Camera", rig.Transform);
        main.Transform.Position = new Vector3(0f, 17f, -12f);
        main.Transform.LookAt(LookOffset);
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = Palette.Sky;
        main.AddComponent<CameraBrain>();
        main.AddComponent<Platform.Audio.AudioListener>();
        var cam = rig.AddComponent<Cam>();
        cam.doorCamTuto = View(engine, rig.Transform, "Door Cam Tuto", character, new Vector3(0f, 16f, -7.5f));
        cam.doorCam = View(engine, rig.Transform, "Door Cam", character, new Vector3(0f, 18f, -8.5f));
        // Made last: on a tie of priorities the rig shows the camera enabled last, so at 0 this one wins.
        View(engine, rig.Transform, "Follow Cam", character, new Vector3(0f, 20f, -10f));
        return cam;
    }

    static VirtualCamera View(Engine engine, Transform rig, string name, Transform character, Vector3 offset)
    {
        var obj = engine.CreateObject(name, rig);
        obj.Transform.Position = offset;
        var view = obj.AddComponent<VirtualCamera>();
        view.Follow = character;
        view.FollowOffset = offset;
        view.FollowDamping = 0.25f;
        view.LookAt = character;
        view.LookAtOffset = LookOffset;
        view.LookAtDamping = 0.15f;
        view.FieldOfView = 55f;
        return view;
    }
}
