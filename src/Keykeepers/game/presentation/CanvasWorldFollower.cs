using Keykeepers.Game.Core;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Presentation;

/// <summary>Keeps a world-space label or panel facing the way the camera looks, after everything else moved this frame.</summary>
public class CanvasWorldFollower : VelBehaviour
{
    public bool useCumtomCam;
    public Transform? customCam;
    Transform? _targetCam;

    public Transform? TargetCam => _targetCam;

    protected override void Start()
    {
        if (useCumtomCam && customCam != null) _targetCam = customCam;
        else _targetCam = CAM?.GetComponentInChildren<Camera>()?.Transform ?? Engine.FindObjectOfType<Camera>()?.Transform;
    }

    protected override void LateUpdate() => LookAtCam();

    public void LookAtCam()
    {
        if (_targetCam == null || _targetCam.IsDestroyed) return;
        Transform.LookAt(Transform.Position + _targetCam.Forward, _targetCam.Up);
    }
}
