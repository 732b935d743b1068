using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>
/// Works for the character while it stands snapped against one of the building's walls: every
/// <see cref="PROCESS_PERIOD"/> seconds it calls the followers in, produces a creature, or
/// throws out a burst of items from its drop table. Its kind follows from its flags: call-in
/// when <see cref="canEntry"/>, else drop when <see cref="isDrop"/>, else spawner.
/// </summary>
public class Building : VelBehaviour
{
    public const float PROCESS_PERIOD = 1.2f;
    public const float DROP_DELAY = 0.2f;
    public const float DROP_RATE = 0.1f;
    public const string DROP = "Drop";
    public const string POOF = "poof";
    const float DestroyPoofSize = 3f;

    public BUILDING_TYPE buildingType;
    public bool isLocked;
    public Prefab<Creature>? creature;
    public Transform? spawn;
    public Transform? spawnTarget;
    public bool canSpawn = true;
    public bool canEntry;
    public bool isDrop;
    public bool isDestroy;
    public List<Prefab> drop = new();
    public int qtyToDrop;
    public int droppedCount;
    public float dropForce = 5.0f;
    bool _canProcessBuilding;
    float _canProcessBuildingTimer;
    int _burst;
    bool _warnedEmptyDrop;
    Action? _spawnDrop;
    Action? _drop;

    public bool IsProcessing => _canProcessBuilding;

    protected override void Update()
    {
        if (isLocked) return;
        var now = Time.Now;
        if (!_canProcessBuilding)
        {
            _canProcessBuildingTimer = now;
            return;
        }
        if (now - _canProcessBuildingTimer < PROCESS_PERIOD) return;
        Act();
        _canProcessBuildingTimer = now;
    }

    public void SetCanBuild()
    {
        _canProcessBuilding = true;
        _canProcessBuildingTimer = Time.Now;
    }

    public void SetCannotBuild() => _canProcessBuilding = false;

    /// <summary>Sends every follower to the spawn point, once in the building's life.</summary>
    public void CreatureEnter()
    {
        if (!canSpawn) return;
        canSpawn = false;
        var creatures = PLAYER?.creatures;
        if (creatures == null || spawn == null) return;
        for (var i = 0; i < creatures.Count; i++) creatures[i].Move(spawn, null);
    }

    public void SpawnCreature()
    {
        if (!canSpawn) return;
        if (creature == null || spawn == null)
        {
            Engine.Log.Warning($"[Building] '{Name}' has no creature template or spawn point; nothing is produced");
            return;
        }
        SetSpawnPosition();
        var spawned = Instantiate(creature, spawn.Position, spawn.Rotation);
        if (spawnTarget != null) spawned.Move(spawnTarget, null);
    }

    public void SpawnDrop()
    {
        if (!canSpawn) return;
        if (drop.Count == 0)
        {
            if (!_warnedEmptyDrop) Engine.Log.Warning($"[Building] '{Name}' is a drop building with an empty drop list; it throws nothing");
            _warnedEmptyDrop = true;
            return;
        }
        SetSpawnPosition();
        _drop ??= Drop;
        InvokeRepeating(DROP, _drop, 0f, DROP_RATE);
    }

    /// <summary>One tick of a burst: throws one item, or ends the burst once it is complete.</summary>
    public void Drop()
    {
        if (droppedCount >= qtyToDrop)
        {
            RequestEndOfBurst();
            return;
        }
        if (drop.Count == 0) return;
        var random = Engine.Random;
        var index = random.Range(0, drop.Count);
        var x = random.Range(0, 360);
        var y = random.Range(0, 360);
        var z = random.Range(0, 360);
        var at = spawn?.Position ?? Transform.Position;
        var item = Instantiate(drop[index], at, Rotations.Euler(x, y, z));
        item.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, 0f, -dropForce), ForceMode.Impulse);
        var weapon = item.GetComponent<Weapon>();
        var creatures = PLAYER?.creatures;
        if (weapon != null && creatures != null && droppedCount < creatures.Count) weapon.SetWeapon(creatures[droppedCount]);
        droppedCount++;
    }

    /// <summary>Puts the spawn point and the spawn target opposite the character, keeping their height and depth.</summary>
    public void SetSpawnPosition()
    {
        var character = PLAYER?.character;
        if (character == null) return;
        var x = character.Transform.Position.X;
        if (spawn != null) spawn.Position = spawn.Position with { X = x };
        if (spawnTarget != null) spawnTarget.Position = spawnTarget.Position with { X = x };
    }

    void Act()
    {
        if (canEntry) CreatureEnter();
        else if (isDrop) InvokeCallback(DROP_DELAY, _spawnDrop ??= SpawnDrop);
        else SpawnCreature();
    }

    /// <summary>The end of a burst goes through the ad manager's interstitial opportunity.</summary>
    void RequestEndOfBurst()
    {
        var burst = _burst;
        AfterInterstitial(() => EndOfBurst(burst));
    }

    /// <summary>
    /// The action may arrive twice for one burst (a later tick, then the closing advertisement) or
    /// after the building is gone; only the first arrival for the current burst counts.
    /// </summary>
    void EndOfBurst(int burst)
    {
        if (SceneObject.IsDestroyed || SceneObject.IsDestroying || burst != _burst) return;
        _burst++;
        CancelInvoke(DROP);
        droppedCount = 0;
        if (!isDestroy) return;
        GAME?.fxTool?.PlayNGetVfx(POOF, Transform.Position, Quaternion.Identity, DestroyPoofSize);
        Destroy(SceneObject);
    }
}
