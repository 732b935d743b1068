using System.Collections;
using System.Numerics;
using Keykeepers.Game.Keys;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// The body the player steers. Every physics step it pushes along the last joystick vector, turns
/// towards its travel and pulses while it moves. It never brakes: released, it coasts on its
/// body's drag.
/// </summary>
public class Character : VelBehaviour
{
    const float StillSquared = 1e-10f;
    const float TurnDuration = 0.5f;

    public float MOVE_SPEED = 30f;
    public float BOUNCE_SCALE = 1.1f;
    public float BOUNCE_SPEED = 0.1f;
    public DoorController? doorController;

    Vector2 _inputMove;
    Rigidbody? _rb;
    Tween bounceTweener;
    public Routine? padlockRoutine;
    static readonly WaitForSeconds GiveKeyWait = new(0.5f);

    /// <summary>The last vector received: x to the screen's right, y to its top.</summary>
    public Vector2 InputMove => _inputMove;

    protected override void Start() => _rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_inputMove.LengthSquared() < StillSquared)
        {
            StopPulse();
            return;
        }
        if (!bounceTweener.IsPlaying)
            bounceTweener = Transform.DoScale(BOUNCE_SCALE, BOUNCE_SPEED).SetLoops(-1, LoopType.Yoyo);
        var d = new Vector3(_inputMove.X, 0f, _inputMove.Y);
        _rb?.AddForce(d * MOVE_SPEED * Time.FixedDeltaTime, ForceMode.VelocityChange);
        Transform.DoRotateQuaternion(Rotations.LookRotation(d, Vector3.UnitY), TurnDuration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Padlock.PADLOCK_TAG)) return;
        padlockRoutine = StartRoutine(GiveKeys(other.GetComponent<Padlock>()));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Padlock.PADLOCK_TAG) || padlockRoutine == null) return;
        StopRoutine(padlockRoutine);
        padlockRoutine = null;
    }

    /// <summary>Pays one key while the stored money is above zero: a negative balance must not keep buying.</summary>
    public void GiveKeyToPadlock(Padlock? padlock)
    {
        if (padlock != null && !padlock.IsDestroyed && (DATAMANAGER?.GetMoney() ?? 0) > 0) padlock.AddKey(1);
    }

    /// <summary>Pushes along <paramref name="vec"/> from the next physics step until a zero vector arrives.</summary>
    public void Move(Vector2 vec) => _inputMove = vec;

    IEnumerator GiveKeys(Padlock? padlock)
    {
        while (true)
        {
            GiveKeyToPadlock(padlock);
            yield return GiveKeyWait;
        }
    }

    void StopPulse()
    {
        if (!bounceTweener.IsPlaying) return;
        bounceTweener.Kill();
        Transform.DoScale(1f, BOUNCE_SPEED);
        bounceTweener = default;
    }
}
