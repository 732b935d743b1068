using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Cameras;

/// <summary>
/// One candidate view of the camera rig. Every frame, after the game's own LateUpdates, it moves
/// its transform to follow <see cref="Follow"/> (at <see cref="FollowOffset"/>, in world space) and
/// turn towards <see cref="LookAt"/>, each eased by its damping. The <see cref="CameraBrain"/>
/// shows the enabled one with the highest <see cref="Priority"/>. Without targets it stays where
/// it was placed: a fixed view.
/// </summary>
[ExecutionOrder(9000)]
public sealed class VirtualCamera : Behaviour
{
    bool _snap = true;

    internal long EnabledSequence;

    public int Priority { get; set; }
    public float FieldOfView { get; set; } = 50f;

    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }

    /// <summary>Seconds to close about two thirds of the gap to the follow point; 0 sticks to it.</summary>
    public float FollowDamping { get; set; } = 0.2f;

    public Transform? LookAt { get; set; }
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to turn about two thirds of the way to the look-at point; 0 turns at once.</summary>
    public float LookAtDamping { get; set; } = 0.1f;

    protected override void OnEnable()
    {
        // A camera coming back should not swoop in from wherever it was left.
        _snap = true;
        VirtualCameraRegistry.Of(Engine).Add(this);
    }

    protected override void OnDisable() => VirtualCameraRegistry.Of(Engine).Remove(this);

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (Follow is { IsDestroyed: false } follow)
            Transform.Position = Vector3.Lerp(Transform.Position, follow.Position + FollowOffset, Catch(dt, FollowDamping));
        if (LookAt is { IsDestroyed: false } lookAt)
        {
            var direction = lookAt.Position + LookAtOffset - Transform.Position;
            if (direction.LengthSquared() > 1e-10f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(direction),
                    Catch(dt, LookAtDamping));
        }
        _snap = false;
    }

    /// <summary>The share of the remaining gap to close this frame, the same whatever the frame rate.</summary>
    float Catch(float dt, float damping) => _snap || damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
