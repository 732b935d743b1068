using Keykeepers.Game.Core;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Game.Units;

/// <summary>
/// An item that arms a creature. Handed over, it waits two seconds where it lies, then flies into
/// the creature's hand and leaves the physics.
/// </summary>
public class Weapon : VelBehaviour
{
    public const float HAND_DELAY = 2.0f;
    public const float FREEZE_DELAY = 2.1f;

    Rigidbody? _body;
    MeshCollider? _meshCollider;
    Creature? _creature;

    public Creature? Holder => _creature;

    protected override void Awake()
    {
        base.Awake();
        _meshCollider = GetComponentInChildren<MeshCollider>(includeInactive: true);
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start() => GAME?.AddWeapon(this);

    /// <summary>
    /// Hands the weapon to <paramref name="creature"/>. A creature gone before either step leaves
    /// the weapon where it is, under physics: a dead hand must not carry it away.
    /// </summary>
    public void SetWeapon(Creature creature)
    {
        InvokeCallback(HAND_DELAY, () => TakeInHand(creature));
        InvokeCallback(FREEZE_DELAY, () => Freeze(creature));
    }

    void TakeInHand(Creature creature)
    {
        if (IsGone(creature)) return;
        _creature = creature;
        creature.SetWeapon(this);
    }

    void Freeze(Creature creature)
    {
        if (IsGone(creature)) return;
        if (_body != null)
        {
            _body.UseGravity = false;
            _body.IsKinematic = true;
        }
        if (_meshCollider != null) _meshCollider.Enabled = false;
    }

    /// <summary>Stops the weapon for good: a hand-over under way is dropped; it still shows until it is destroyed.</summary>
    public void Halt()
    {
        StopAllRoutines();
        CancelInvoke();
        Enabled = false;
    }

    static bool IsGone(Creature creature) => creature.SceneObject.IsDestroyed || creature.SceneObject.IsDestroying;
}
