using Keykeepers.Game.Core;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>
/// A pick-up a map places: it rests on the ground until the character comes within the spot's
/// trigger, then wakes. A <see cref="Collectable"/> starts its jump and flight into the
/// character (it waits inactive till then, or it would fly at the character the moment the map is
/// built); a <see cref="Money"/> starts gliding towards the character.
/// </summary>
public class PickupSpot : VelBehaviour
{
    /// <summary>What is shown while the pick-up rests; hidden when it wakes.</summary>
    public SceneObject? resting;
    public Collectable? collectable;
    public Money? money;
    bool _woken;

    public bool IsWoken => _woken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_woken || other.GetComponentInParent<Character>() == null) return;
        _woken = true;
        resting?.SetActive(false);
        if (money is { IsDestroyed: false }) money.isGoToPlayer = true;
        if (collectable is { IsDestroyed: false }) collectable.SceneObject.SetActive(true);
    }
}
