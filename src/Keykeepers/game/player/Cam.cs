using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// Picks the live door camera of the rig: the tutorial one on the first level, the usual one
/// after. With both at 0 the rig falls back to its follow camera.
/// </summary>
[ExecutionOrder(-1)]
public class Cam : VelBehaviour
{
    public VirtualCamera doorCamTuto = null!;
    public VirtualCamera doorCam = null!;

    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }

    protected override void Start()
    {
        if (DATAMANAGER?.GetLevel() == 1) SwitchDoorTutoCam();
        else SwitchDoorCam();
    }

    public void SwitchDoorTutoCam()
    {
        ResetDoorCams();
        doorCamTuto.Priority = 1;
    }

    public void SwitchDoorCam()
    {
        ResetDoorCams();
        doorCam.Priority = 1;
    }

    public void ResetDoorCams()
    {
        doorCamTuto.Priority = 0;
        doorCam.Priority = 0;
    }
}
