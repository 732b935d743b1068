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
/// done by its walks, one step per physics step, which the scene's <see cref="CreatureWalks"/>
/// steps for every creature in one pass; each step turns it through the engine's packed turns.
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
    /// <summary>The hand, where a weapon taken hangs; see <see cref="HandAt"/> for a hand made when first needed.</summary>
    public Transform? revolverTarget;

    /// <summary>
    /// Where the hand is under the root, when the hand is made as the first weapon is taken rather
    /// than built with the creature (a follower that never holds one carries no hand object).
    /// </summary>
    public Vector3? HandAt { get; set; }
    // Empty until the first fight: most followers never fight, and a list's first add makes its room.
    public readonly List<Enemy> currentEnemies = new();
    Rigidbody? _rb;
    Weapon? _currentWeapon;
    // The walks are kept once made. A follower that only follows needs one, made with it. A
    // creature sent somewhere makes up to two more the first time: a walk that arrives starts
    // the follow before it has ended itself, and the follow it replaces ends on its next step.
    readonly Stack<CreatureWalk> _spareWalks = new(1);
    // Every walk this creature made, so stopping it can end the ones under way.
    readonly List<CreatureWalk> _madeWalks = new(1);
    CreatureWalks? _walks;
    int _turn = -1;
    // The one follow walk running: a new follow (after every fight or move) stops it, or the
    // creature would gather a follow walk per fight, each stepping it towards the character.
    CreatureWalk? _follow;
    Action<Enemy>? _defeat;
    bool _halted;

    public Weapon? CurrentWeapon => _currentWeapon;

    // The base creation step is deliberately not run: a creature needs nothing from the SDK root.
    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _walks = CreatureWalks.Of(Engine);
        _turn = Engine.Tweens.Turns.Add(Transform);
        // Made here, beside the creature's other parts, which its steps read with it.
        _spareWalks.Push(MakeWalk());
    }

    // Gone inactive, its walks end, as routines would; a creature disabled on an active object walks on.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) StopWalks();
    }

    protected override void OnDestroy()
    {
        StopWalks();
        Engine.Tweens.Turns.Remove(_turn);
        _turn = -1;
        base.OnDestroy();
    }

    void StopWalks()
    {
        for (var i = 0; i < _madeWalks.Count; i++)
        {
            if (_madeWalks[i].Running) _walks?.End(_madeWalks[i]);
        }
    }

    /// <summary>
    /// Stops the creature where it stands, for good: its walks end, its waiting defeats and
    /// invocations are dropped and it hears no trigger, so it neither moves, attacks nor takes a
    /// weapon again. It still shows, and is destroyed later by whoever halted it.
    /// </summary>
    public void Halt()
    {
        _halted = true;
        StopWalks();
        StopAllRoutines();
        CancelInvoke();
        animController?.SetBool(IS_WALK, false);
        Enabled = false;
    }

    CreatureWalk MakeWalk()
    {
        var walk = new CreatureWalk();
        _madeWalks.Add(walk);
        return walk;
    }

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
        Walk(enemy.Transform, null, enemy);
    }

    /// <summary>Walks to <paramref name="target"/>; the first step is taken inside this call.</summary>
    public void Move(Transform target, Action? onComplete) => Walk(target, onComplete, null);

    /// <summary>Follows the character for the rest of the creature's life; the first step is taken inside this call.</summary>
    public void FollowPlayer()
    {
        // The winning blow halts its striker inside its own defeat step, which then sends it back.
        if (_halted) return;
        if (_follow != null) _walks?.Stop(_follow);
        var walk = RentWalk();
        walk.Follow = true;
        _follow = walk;
        StartWalk(walk);
    }

    /// <summary>True while a follow walk runs; there is never more than one.</summary>
    public bool IsFollowing => _follow != null;

    /// <summary>Walks under way: stepped at the next physics step.</summary>
    public int WalksUnderWay
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _madeWalks.Count; i++)
                if (_madeWalks[i].Running) count++;
            return count;
        }
    }

    void Walk(Transform target, Action? onArrive, Enemy? foe)
    {
        if (_halted) return;
        animController?.SetBool(IS_WALK, true);
        var walk = RentWalk();
        walk.Follow = false;
        walk.Target = target;
        walk.OnArrive = onArrive;
        walk.Foe = foe;
        StartWalk(walk);
    }

    void StartWalk(CreatureWalk walk)
    {
        if (_walks != null) _walks.Start(walk);
        else walk.Recycle();
    }

    CreatureWalk RentWalk()
    {
        var walk = _spareWalks.Count > 0 ? _spareWalks.Pop() : MakeWalk();
        walk.Unit = this;
        walk.Place = Transform;
        walk.Body = _rb;
        walk.Turn = _turn;
        return walk;
    }

    internal void TakeBack(CreatureWalk walk)
    {
        if (_follow == walk) _follow = null;
        _spareWalks.Push(walk);
    }

    /// <summary>Takes the weapon into the hand: it hops there over a second.</summary>
    public void SetWeapon(Weapon weapon)
    {
        var t = weapon.Transform;
        if (revolverTarget == null && HandAt is { } at && !SceneObject.IsDestroyed)
        {
            // Unscaled, so a weapon taken keeps its own size.
            var hand = new SceneObject("Hand", Engine, Transform);
            hand.Transform.LocalPosition = at;
            revolverTarget = hand.Transform;
        }
        if (revolverTarget != null) t.SetParent(revolverTarget, worldPositionStays: true);
        t.DoLocalJump(Vector3.Zero, 0.1f, 1, 1.0f);
        t.DoLocalRotateQuaternion(Quaternion.Identity, 1.0f);
        t.DoScale(Vector3.One, 1.0f);
    }

    /// <summary>One physics step of a walk to its target; false once it has arrived (after the arrival's work).</summary>
    internal bool MoveStep(CreatureWalk walk)
    {
        var target = walk.Target!;
        if (!target.IsDestroyed && Vector3.Distance(Transform.Position, target.Position) > ARRIVAL_THRESHOLD)
        {
            WalkTowards(target.Position);
            return true;
        }
        if (target.IsDestroyed) Engine.Log.Warning("Target has been destroyed while moving towards it.");
        animController?.SetBool(IS_WALK, false);
        if (walk.Foe != null) FightStep(walk.Foe);
        else walk.OnArrive?.Invoke();
        FollowPlayer();
        return false;
    }

    /// <summary>One physics step of following the character; the walk never ends by itself.</summary>
    internal bool FollowStep(CreatureWalk walk)
    {
        if (!walk.Begun)
        {
            walk.Begun = true;
            animController?.SetBool(IS_WALK, true);
        }
        var character = PLAYER?.character;
        var far = character != null && Vector3.Distance(character.Transform.Position, Transform.Position) > FOLLOW_RADIUS;
        if (far) WalkTowards(character!.Transform.Position);
        animController?.SetBool(IS_WALK, far);
        return true;
    }

    void WalkTowards(Vector3 point) => StepTowards(Transform, _rb, Engine.Tweens.Turns, _turn, Time.FixedDeltaTime, point);

    /// <summary>One physics step of a creature towards <paramref name="point"/>, turning it to face the way it goes.</summary>
    internal static void StepTowards(Transform unit, Rigidbody? body, TurnSet turns, int turn, float fixedDeltaTime, Vector3 point)
    {
        var position = body?.Position ?? unit.Position;
        var d = point - unit.Position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        var next = position + d * MOVE_SPEED * fixedDeltaTime;
        if (body != null) body.MovePosition(next);
        else unit.Position = next;
        turns.Turn(turn, Rotations.LookRotation(d, Vector3.UnitY), TurnDuration);
    }

    void FightStep(Enemy enemy)
    {
        enemy.Fight();
        if (!enemy.IsAlive) return;
        CallAfter(DEFEAT_DELAY, _defeat ??= Defeat, enemy);
    }

    void Defeat(Enemy enemy)
    {
        enemy.Die();
        currentEnemies.Remove(enemy);
        if (currentEnemies.Count == 0) FollowPlayer();
    }
}
