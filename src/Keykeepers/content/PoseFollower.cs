using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content;

/// <summary>
/// Shows an animator's procedural pose on a unit's visible body: the body child is offset and
/// turned from its rest placement. It runs after the animators have composed this frame's pose.
/// </summary>
[ExecutionOrder(100)]
public sealed class PoseFollower : Behaviour
{
    Vector3 _restPosition;
    Quaternion _restRotation;

    public Animator? animator;
    public Transform? body;

    protected override void Start()
    {
        if (body == null) return;
        _restPosition = body.LocalPosition;
        _restRotation = body.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (animator == null || body == null) return;
        var pose = animator.Pose;
        body.LocalPosition = _restPosition + pose.Offset;
        body.LocalRotation = _restRotation * pose.Rotation;
    }
}
