using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Keys;

/// <summary>
/// A key dropped by a defeated enemy. It tumbles to rest, rises to its hovering height,
/// straightens, spins in place, then homes in on the character; close enough, it darts onto the
/// character and adds one to the money in the store. On the tutorial level the capture also moves
/// the stored level on; the camera rig follows the level change by itself.
/// </summary>
public class Key : VelBehaviour
{
    public const string KEY_CAPTURED = "keyCaptured";
    public const string SOUND_CAPTURED = "KeyCaptured";
    const float SpinDegreesPerSecond = 90f * 4f;
    const float CaptureDistance = 1.5f;
    const float CaptureMoveDuration = 0.25f;
    const float HomingEndDistance = 0.8f;
    const float MinStartDelay = 0.75f;
    const float MaxStartDelay = 1.25f;
    const int TutorialLevel = 1;

    public float STAY_DURATION = 4.0f;
    public float SMOOTH_MOVE_SPEED = 1.0f;
    public float ACCELERATION_DISTANCE = 3.0f;
    public float FAST_MOVE_SPEED = 5.0f;
    public float ROTATION_DURATION = 1.0f;
    public float GROUND_Y = 2.0f;
    Character? _character;
    Rigidbody? _rb;
    public bool shouldRotate;
    bool _captured;
    Action? _capture;
    // Once in reach the key darts at the character, re-aimed every frame: the first dart's end
    // captures it, the retargeted one carries the key meanwhile.
    bool _darting;
    Tween _dart;
    Action? _begin;
    // A key parked mid-flight and dropped again may start its next flight before the last one is
    // taken back, so it keeps a small stack rather than one flight. Its first is made with the key
    // (keys are made ahead, at a level's start), not when it first lands.
    readonly Stack<KeyFlight> _spareFlights = new([new KeyFlight()]);

    /// <summary>How many times the key was dropped again from its pool: the same object is a new key each time.</summary>
    public int Drops { get; private set; }

    /// <summary>The pool that takes the key back once captured; none, and a captured key is removed.</summary>
    public KeyPool? pool { get; internal set; }

    bool _started;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        _started = true;
        Begin();
    }

    void Begin()
    {
        _character = PLAYER?.character;
        GAME?.AddAvailableKey(this);
        var delay = Engine.Random.Range(MinStartDelay, MaxStartDelay);
        InvokeCallback(delay, _begin ??= BeginRoutine);
    }

    void BeginRoutine()
    {
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new KeyFlight();
        flight.Owner = this;
        RunRoutine(flight);
    }

    /// <summary>
    /// Dropped again from the pool (already moved to its new place, awake): as a new key starts,
    /// falling freely, not spinning, not captured, with nothing of its last flight left running. A
    /// key made ready ahead that was never dropped starts through its own start step instead.
    /// </summary>
    internal void Reuse()
    {
        if (!_started) return;
        Engine.Tweens.KillTweensOf(Transform);
        Drops++;
        shouldRotate = false;
        _captured = false;
        _darting = false;
        _dart = default;
        if (_rb != null)
        {
            _rb.IsKinematic = false;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        Begin();
    }

    protected override void Update()
    {
        if (shouldRotate) Transform.Rotate(new Vector3(0f, SpinDegreesPerSecond * Time.DeltaTime, 0f));
        if (_character == null || _rb is not { IsKinematic: true } || _captured) return;
        var target = _character.Transform.Position;
        if (Vector3.Distance(Transform.Position, target) >= CaptureDistance) return;
        _capture ??= Capture;
        var end = new Vector3(target.X, Transform.Position.Y, target.Z);
        if (!_darting)
        {
            _darting = true;
            Transform.DoMove(end, CaptureMoveDuration).SetEase(Ease.OutSine).OnComplete(_capture);
            return;
        }
        _dart = Transform.DoMoveChasing(_dart, end, CaptureMoveDuration).SetEase(Ease.OutSine).OnComplete(_capture);
    }

    /// <summary>One frame of the flight; false once it has homed in (or its key lost its body).</summary>
    internal bool FlightStep(KeyFlight flight)
    {
        switch (flight.At)
        {
            case KeyFlight.Stage.Settling:
                if (_rb != null && !IsAtRest(_rb.Velocity)) return true;
                if (_rb != null) _rb.IsKinematic = true;
                Transform.DoMoveY(GROUND_Y, ROTATION_DURATION);
                flight.At = KeyFlight.Stage.Straightening;
                return true;
            case KeyFlight.Stage.Straightening:
                Transform.DoRotate(Vector3.Zero, ROTATION_DURATION);
                flight.At = KeyFlight.Stage.Hovering;
                return true;
            case KeyFlight.Stage.Hovering:
                shouldRotate = true;
                flight.Stayed = 0f;
                flight.At = KeyFlight.Stage.Staying;
                goto case KeyFlight.Stage.Staying;
            case KeyFlight.Stage.Staying:
                if (flight.Stayed < STAY_DURATION)
                {
                    flight.Stayed += Time.DeltaTime;
                    return true;
                }
                flight.At = KeyFlight.Stage.Approaching;
                goto case KeyFlight.Stage.Approaching;
            case KeyFlight.Stage.Approaching:
                if (StepWhileFartherThan(ACCELERATION_DISTANCE, SMOOTH_MOVE_SPEED)) return true;
                flight.At = KeyFlight.Stage.Homing;
                goto case KeyFlight.Stage.Homing;
            case KeyFlight.Stage.Homing:
                if (StepWhileFartherThan(HomingEndDistance, FAST_MOVE_SPEED)) return true;
                flight.At = KeyFlight.Stage.Done;
                return false;
            default:
                return false;
        }
    }

    bool StepWhileFartherThan(float distance, float speed)
    {
        if (DistanceToCharacter() <= distance) return false;
        StepTowardsCharacter(speed);
        return true;
    }

    internal void TakeBack(KeyFlight flight) => _spareFlights.Push(flight);

    /// <summary>Runs once per key, from the first capture move that completes.</summary>
    void Capture()
    {
        if (_captured) return;
        _captured = true;
        var game = GAME;
        game?.fxTool?.PlayNGetVfx(KEY_CAPTURED, Transform.Position, Quaternion.Identity, 1f);
        Managers.Sounds?.PlayEffect(SOUND_CAPTURED, 0.8f);
        Managers.Vibration?.LightImpact();
        DATAMANAGER?.AddMoney(1);
        game?.RemoveAvailableKey(this);
        UpdateTutorial();
        if (pool != null) pool.Park(this);
        else Destroy(SceneObject);
    }

    public void UpdateTutorial()
    {
        var data = DATAMANAGER;
        if (data == null || data.GetLevel() != TutorialLevel) return;
        data.NextLevel();
    }

    float DistanceToCharacter() =>
        _character == null ? 0f : Vector3.Distance(Transform.Position, _character.Transform.Position);

    /// <summary>Homing keeps the key at its own height: it flies level towards the character.</summary>
    void StepTowardsCharacter(float speed)
    {
        if (_character == null) return;
        var position = Transform.Position;
        var c = _character.Transform.Position;
        Transform.Position = MoveTowards(position, new Vector3(c.X, position.Y, c.Z), speed * Time.DeltaTime);
    }

    static bool IsAtRest(Vector3 velocity) => velocity.LengthSquared() < 1e-10f;

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length < 1e-6f ? to : from + delta * (maxStep / length);
    }
}
