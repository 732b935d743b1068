using System.Collections;
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// One of the player's followers. It walks where it is sent, then follows the character; it runs
/// at the enemies and takes the first weapon that enter its trigger volume. All of its movement is
/// done by its own routines, one walking step per physics step.
/// </summary>
public class Creature : VelBehaviour
{
    public const float MOVE_SPEED = 3.0f;
    public const float ARRIVAL_THRESHOLD = 0.1f;
    public const float FOLLOW_RADIUS = 3.0f;
    public const float DEFEAT_DELAY = 2.0f;
    public const string IS_WALK = "IsWalk";
    public const string WEAPON_TAG = "Weapon";
    public const string ENEMY_TAG = "Enemy";
    const float TurnDuration = 0.5f;

    public Animator? animController;
    public Transform? revolverTarget;
    public readonly List<Enemy> currentEnemies = new();
    Rigidbody? _rb;
    Weapon? _currentWeapon;

    public Weapon? CurrentWeapon => _currentWeapon;

    // The base creation step is deliberately not run: a creature needs nothing from the SDK root.
    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    protected override void Start() => PLAYER?.AddCreature(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WEAPON_TAG) && _currentWeapon == null)
        {
            _currentWeapon = other.GetComponentInParent<Weapon>();
            _currentWeapon?.SetWeapon(this);
            return;
        }
        if (!other.CompareTag(ENEMY_TAG)) return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy != null) Engage(enemy);
    }

    // Apart from OnTriggerEnter: the closure's holder would otherwise be made on every trigger
    // enter, another follower's volume included, not only an enemy's.
    void Engage(Enemy enemy)
    {
        currentEnemies.Add(enemy);
        Move(enemy.Transform, () => FightStep(enemy));
    }

    /// <summary>Walks to <paramref name="target"/>; the first step is taken inside this call.</summary>
    public void Move(Transform target, Action? onComplete)
    {
        animController?.SetBool(IS_WALK, true);
        StartRoutine(MoveRoutine(target, onComplete));
    }

    /// <summary>Follows the character for the rest of the creature's life; the first step is taken inside this call.</summary>
    public void FollowPlayer() => StartRoutine(FollowRoutine());

    /// <summary>Takes the weapon into the hand: it hops there over a second.</summary>
    public void SetWeapon(Weapon weapon)
    {
        var t = weapon.Transform;
        if (revolverTarget != null) t.SetParent(revolverTarget, worldPositionStays: true);
        t.DoLocalJump(Vector3.Zero, 0.1f, 1, 1.0f);
        t.DoLocalRotateQuaternion(Quaternion.Identity, 1.0f);
        t.DoScale(Vector3.One, 1.0f);
    }

    IEnumerator MoveRoutine(Transform target, Action? onComplete)
    {
        while (!target.IsDestroyed && Vector3.Distance(Transform.Position, target.Position) > ARRIVAL_THRESHOLD)
        {
            WalkTowards(target.Position);
            yield return WaitForFixedUpdate.Instance;
        }
        if (target.IsDestroyed) Engine.Log.Warning("Target has been destroyed while moving towards it.");
        animController?.SetBool(IS_WALK, false);
        onComplete?.Invoke();
        FollowPlayer();
    }

    IEnumerator FollowRoutine()
    {
        animController?.SetBool(IS_WALK, true);
        while (true)
        {
            var character = PLAYER?.character;
            var far = character != null && Vector3.Distance(character.Transform.Position, Transform.Position) > FOLLOW_RADIUS;
            if (far) WalkTowards(character!.Transform.Position);
            animController?.SetBool(IS_WALK, far);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    void WalkTowards(Vector3 point)
    {
        var position = _rb?.Position ?? Transform.Position;
        var d = point - Transform.Position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        var next = position + d * MOVE_SPEED * Time.FixedDeltaTime;
        if (_rb != null) _rb.MovePosition(next);
        else Transform.Position = next;
        Transform.DoRotateQuaternion(Rotations.LookRotation(d, Vector3.UnitY), TurnDuration);
    }

    void FightStep(Enemy enemy)
    {
        enemy.Fight();
        if (!enemy.IsAlive) return;
        InvokeCallback(DEFEAT_DELAY, () => Defeat(enemy));
    }

    void Defeat(Enemy enemy)
    {
        enemy.Die();
        currentEnemies.Remove(enemy);
        if (currentEnemies.Count == 0) FollowPlayer();
    }
}
