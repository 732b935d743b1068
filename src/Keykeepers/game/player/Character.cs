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
    // The routine paying the padlock stood at, and those that ended, kept for the next padlock.
    KeyGiving? _giving;
    readonly Stack<KeyGiving> _spareGivings = new();
    // The padlocks whose volumes the character stands in, in the order entered.
    readonly List<Padlock> _inside = new(4);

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
        var padlock = other.GetComponent<Padlock>();
        if (padlock == null) return;
        if (!_inside.Contains(padlock)) _inside.Add(padlock);
        Pay(padlock);
    }

    // Only the padlock being paid stops its payer when left; leaving another one the character
    // also stood in changes nothing. Still inside another, the character pays that one next.
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Padlock.PADLOCK_TAG)) return;
        var padlock = other.GetComponent<Padlock>();
        _inside.Remove(padlock!);
        if (_giving == null || _giving.Padlock != padlock) return;
        StopPaying();
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            if (_inside[i].IsDestroyed) { _inside.RemoveAt(i); continue; }
            Pay(_inside[i]);
            return;
        }
    }

    /// <summary>One payer at a time: paying a padlock stops the payer of the one paid before.</summary>
    void Pay(Padlock padlock)
    {
        StopPaying();
        var giving = _spareGivings.Count > 0 ? _spareGivings.Pop() : new KeyGiving();
        giving.Payer = this;
        giving.Padlock = padlock;
        _giving = giving;
        RunRoutine(giving);
    }

    void StopPaying()
    {
        if (_giving == null) return;
        _giving.Stopped = true;
        _giving = null;
    }

    /// <summary>The padlock being paid, or none.</summary>
    public Padlock? PaidPadlock => _giving?.Padlock;

    /// <summary>True while a padlock is being paid.</summary>
    public bool IsPayingPadlock => _giving != null;

    internal void TakeBack(KeyGiving giving)
    {
        if (_giving == giving) _giving = null;
        _spareGivings.Push(giving);
    }

    /// <summary>Pays one key while the stored money is above zero: a negative balance must not keep buying.</summary>
    public void GiveKeyToPadlock(Padlock? padlock)
    {
        if (padlock != null && !padlock.IsDestroyed && (DATAMANAGER?.GetMoney() ?? 0) > 0) padlock.AddKey(1);
    }

    /// <summary>Pushes along <paramref name="vec"/> from the next physics step until a zero vector arrives.</summary>
    public void Move(Vector2 vec) => _inputMove = vec;

    void StopPulse()
    {
        if (!bounceTweener.IsPlaying) return;
        bounceTweener.Kill();
        Transform.DoScale(1f, BOUNCE_SPEED);
        bounceTweener = default;
    }
}
