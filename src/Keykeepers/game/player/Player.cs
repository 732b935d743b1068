using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>The registry's way to the player's character (and, with the creatures, its followers).</summary>
[ExecutionOrder(-1)]
public class Player : VelBehaviour
{
    public Character character = null!;
    public readonly List<Units.Creature> creatures = new();

    protected override void Awake()
    {
        base.Awake();
        player = this;
    }
}
