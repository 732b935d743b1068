using System.Numerics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Platform.Cameras;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: after every other
/// LateUpdate, the live one is the enabled virtual camera with the highest priority (on a tie, the
/// one enabled last). The first live camera is cut to; every later change blends position,
/// rotation and field of view from wherever the camera is (even mid-blend) over
/// <see cref="BlendDuration"/>. With no virtual camera enabled the camera stays where it is.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    Camera? _camera;
    VirtualCamera? _active;
    bool _hasShown;
    double _blendElapsed; // summed in double: forty-eight sixtieths must come to the full 0.8 s
    Vector3 _fromPosition;
    Quaternion _fromRotation;
    float _fromFieldOfView;

    public float BlendDuration { get; set; } = 0.8f;
    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Blend on real time, so a frozen or slowed game still changes views smoothly.</summary>
    public bool UnscaledTime { get; set; }

    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending { get; private set; }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) Engine.Log.Warning($"[CameraBrain] no Camera on '{SceneObject.Name}'; only its transform moves.");
    }

    protected override void LateUpdate()
    {
        var live = PickLive();
        if (live == null) return;
        if (live != _active) Switch(live);
        Show(live, UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        var cameras = VirtualCameraRegistry.Of(Engine).Enabled;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority ||
                (c.Priority == best.Priority && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    void Switch(VirtualCamera live)
    {
        _active = live;
        IsBlending = _hasShown && BlendDuration > 0f;
        _hasShown = true;
        _blendElapsed = 0;
        _fromPosition = Transform.Position;
        _fromRotation = Transform.Rotation;
        _fromFieldOfView = _camera?.FieldOfView ?? live.FieldOfView;
    }

    void Show(VirtualCamera live, float dt)
    {
        var position = live.Transform.Position;
        var rotation = live.Transform.Rotation;
        var fieldOfView = live.FieldOfView;
        if (IsBlending)
        {
            _blendElapsed += dt;
            var t = (float)Math.Min(_blendElapsed / BlendDuration, 1.0);
            var e = t >= 1f ? 1f : Easing.Evaluate(BlendEase, t);
            position = Vector3.Lerp(_fromPosition, position, e);
            rotation = Quaternion.Slerp(_fromRotation, rotation, e);
            fieldOfView = _fromFieldOfView + (fieldOfView - _fromFieldOfView) * e;
            IsBlending = t < 1f;
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (_camera != null) _camera.FieldOfView = fieldOfView;
    }
}
