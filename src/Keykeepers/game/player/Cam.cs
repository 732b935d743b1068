using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// Picks the live door camera of the rig: the tutorial one on the first level, the usual one
/// after. It picks again whenever the stored level moves (a key captured on the tutorial level
/// moves it on). With both at 0 the rig falls back to its follow camera.
/// </summary>
[ExecutionOrder(-1)]
public class Cam : VelBehaviour
{
    public VirtualCamera doorCamTuto = null!;
    public VirtualCamera doorCam = null!;

    DataManager? _store;
    Action<int>? _onLevelChanged;

    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }

    protected override void Start()
    {
        _store = DATAMANAGER;
        if (_store != null)
        {
            _onLevelChanged = SwitchForLevel;
            _store.LevelChanged += _onLevelChanged;
        }
        SwitchForLevel(_store?.GetLevel() ?? 0);
    }

    protected override void OnDestroy()
    {
        if (_store != null && _onLevelChanged != null) _store.LevelChanged -= _onLevelChanged;
        base.OnDestroy();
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

    void SwitchForLevel(int level)
    {
        if (level == 1) SwitchDoorTutoCam();
        else SwitchDoorCam();
    }

    public void ResetDoorCams()
    {
        doorCamTuto.Priority = 0;
        doorCam.Priority = 0;
    }
}
