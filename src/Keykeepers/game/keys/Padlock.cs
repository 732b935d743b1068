using System.Globalization;
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Keys;

/// <summary>
/// Guards a building until enough keys are handed over. The two first building kinds keep their
/// remaining price in the save data, shared by every padlock of that kind; the others cost
/// <see cref="DEFAULT_QUANTITY"/> keys each time their level loads.
/// </summary>
public class Padlock : VelBehaviour
{
    public const int DEFAULT_QUANTITY = 75;
    public const string PADLOCK_TAG = "Padlock";
    public const float LOCKER_OPEN_HEIGHT = 1.06f;
    public const string POOF = "poof";
    public const string SOUND_PAY = "PadlockPay";
    public const string SOUND_UNLOCK = "PadlockUnlock";

    public int quantityToUnlock;
    public SceneObject? locker;
    public SceneObject[] lockItems = [];
    public Text? tQuantity;
    public Building? building;
    public SphereCollider? sphereCollider;
    public float MoveDuration = 1.0f;
    NumberLabels? _numbers;

    protected override void Awake()
    {
        base.Awake();
        quantityToUnlock = DEFAULT_QUANTITY;
        var data = DATAMANAGER;
        if (building == null || data == null) return;
        if (building.buildingType == BUILDING_TYPE.GUN) quantityToUnlock = data.GetBuildingGunCost();
        if (building.buildingType == BUILDING_TYPE.HUMAN) quantityToUnlock = data.GetBuildingHumanCost();
    }

    protected override void Start()
    {
        sphereCollider = GetComponent<SphereCollider>();
        if (quantityToUnlock <= 0)
        {
            Unlock();
            return;
        }
        if (building != null) building.isLocked = true;
        _numbers = new NumberLabels(quantityToUnlock);
        ShowQuantity();
    }

    /// <summary>True while the padlock still waits for keys.</summary>
    public bool TakesKeys => building != null && building.isLocked && quantityToUnlock >= 1 && !IsDestroyed;

    /// <summary>Takes <paramref name="quantity"/> keys from the money; false when the padlock takes nothing.</summary>
    public bool AddKey(int quantity)
    {
        if (!TakesKeys) return false;
        BuyStoredPrice();
        DATAMANAGER?.AddMoney(-quantity);
        quantityToUnlock -= quantity;
        ShowQuantity();
        // The tick rises as the lock nears open; a lock the player opens (not one already paid for) clunks and shakes.
        var sounds = VELMANAGER?.soundManager;
        sounds?.PlayEffect(SOUND_PAY, 0.7f, 1f + 0.5f / (1 + quantityToUnlock));
        if (quantityToUnlock != 0) return true;
        sounds?.PlayEffect(SOUND_UNLOCK, 1f);
        Managers.Vibration?.HeavyImpact();
        Unlock();
        return true;
    }

    public void Unlock()
    {
        BuyStoredPrice();
        if (sphereCollider != null) sphereCollider.Enabled = false;
        if (locker == null)
        {
            Opened();
            return;
        }
        locker.Transform.DoLocalMoveY(LOCKER_OPEN_HEIGHT, MoveDuration).OnComplete(Opened);
    }

    public void RemoveLockContainer()
    {
        foreach (var item in lockItems)
            if (item != null) Destroy(item);
    }

    void Opened()
    {
        if (SceneObject.IsDestroyed) return;
        RemoveLockContainer();
        GAME?.fxTool?.PlayNGetVfx(POOF, Transform.Position, Quaternion.Identity, 1f);
        if (building != null) building.isLocked = false;
    }

    /// <summary>Each key, and the opening itself, lowers the stored price of a stored kind by one.</summary>
    void BuyStoredPrice()
    {
        var data = DATAMANAGER;
        if (building == null || data == null) return;
        if (building.buildingType == BUILDING_TYPE.HUMAN) data.BuyBuildingHumanCost(1);
        if (building.buildingType == BUILDING_TYPE.GUN) data.BuyBuildingGunCost(1);
    }

    void ShowQuantity()
    {
        if (tQuantity != null) tQuantity.Value = _numbers?.Of(quantityToUnlock) ?? quantityToUnlock.ToString(CultureInfo.InvariantCulture);
    }
}
