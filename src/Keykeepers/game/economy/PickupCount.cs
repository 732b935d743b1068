using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

namespace Keykeepers.Game.Economy;

/// <summary>Counts its <see cref="Collectable"/> as picked up when the flight reaches the character; a pickup removed on the way is not counted.</summary>
public class PickupCount : VelBehaviour
{
    Collectable? _collectable;
    PlayTally? _tally;

    protected override void Start()
    {
        _tally = PlayTally.Of(this);
        _collectable = GetComponent<Collectable>();
        if (_collectable != null) _collectable.onCollected += Count;
    }

    void Count(Collectable _) => _tally?.CountPickup();
}
