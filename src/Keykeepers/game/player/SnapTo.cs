using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// Docks the character against building walls. Every frame a short ray looks straight ahead; a
/// wall met nearly head-on pulls the character onto the hit point, facing the wall, by a fixed
/// share per frame. Only the first wall of a dock is told; the dock ends on the first frame the
/// ray meets nothing while a pull is on.
/// </summary>
public class SnapTo : VelBehaviour
{
    const float ArrivedDistance = 0.01f;
    const float TurnFactor = 5f;

    public float snapDistance = 0.5f;
    public string snapTag = "Snapable";
    public float snapSpeed = 0.1f;
    public bool canDetach;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public bool isSnapping;
    public readonly float allowedAngle = 20f;
    public Snapable? currentSnapable;

    protected override void Update()
    {
        var hit = Engine.Physics.Raycast(Transform.Position, Transform.Forward, out var ray, snapDistance);
        if (hit && !canDetach) TryContact(ray);
        else Release();
        Pull();
    }

    /// <summary>A hit that fails the test neither starts a dock nor ends one.</summary>
    void TryContact(in RaycastHit ray)
    {
        if (!ray.Collider.CompareTag(snapTag)) return;
        var snapable = ray.Collider.GetComponent<Snapable>();
        if (snapable == null || !snapable.IsSnapable()) return;
        if (AngleDegrees(-Transform.Forward, ray.Normal) > allowedAngle) return;
        targetPosition = ray.Point;
        targetRotation = Rotations.LookRotation(-ray.Normal, Vector3.UnitY);
        isSnapping = true;
        if (currentSnapable != null) return;
        currentSnapable = snapable;
        snapable.OnSnapped();
    }

    /// <summary>
    /// A dock that has settled (pull over, no snapping in progress) is released too: otherwise a
    /// character that drove off a wall would leave its building working behind it for good.
    /// </summary>
    void Release()
    {
        if (!isSnapping && currentSnapable == null) return;
        isSnapping = false;
        currentSnapable?.OnSnapStopped();
        currentSnapable = null;
    }

    void Pull()
    {
        if (!isSnapping) return;
        var position = Transform.Position;
        position += (targetPosition - position) * Math.Clamp(snapSpeed, 0f, 1f);
        Transform.Position = position;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, Math.Clamp(snapSpeed * TurnFactor, 0f, 1f));
        if (Vector3.Distance(position, targetPosition) < ArrivedDistance) isSnapping = false;
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }
}
