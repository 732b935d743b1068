using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Players;

namespace Keykeepers.Game.Economy;

/// <summary>
/// Takes a <see cref="Money"/> away once the character reaches it, with a pop. The money is for
/// show: reaching it credits nothing, it is only counted as picked up.
/// </summary>
public class MoneyPickup : VelBehaviour
{
    public const float REACH = 0.6f;
    public const string POP = "Pop";

    Character? _character;
    PlayTally? _tally;
    bool _taken;

    protected override void Start()
    {
        _character = PLAYER?.character;
        _tally = PlayTally.Of(this);
    }

    protected override void Update()
    {
        if (_taken || _character == null || _character.IsDestroyed) return;
        var offset = _character.Transform.Position - Transform.Position;
        // Level with the character: a coin still hopping overhead counts once it is above it.
        if (new Vector2(offset.X, offset.Z).Length() > REACH) return;
        _taken = true;
        _tally?.CountPickup();
        Managers.Sounds?.PlayEffect(POP, 0.8f, Engine.Random.Range(1.1f, 1.4f), "", 0.03f);
        Destroy(SceneObject);
    }
}
