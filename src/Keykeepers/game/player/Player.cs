using Keykeepers.Game.Units;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// The registry's way to the player's character and its followers. The follower list is the
/// player's own: creatures join it through <see cref="AddCreature"/>, the game empties it with
/// <see cref="ClearCreatures"/>, and <see cref="CreaturesChanged"/> tells whoever shows it.
/// </summary>
[ExecutionOrder(-1)]
public class Player : VelBehaviour
{
    public Character character = null!;
    readonly List<Creature> _creatures = new();

    /// <summary>The followers, in the order they joined.</summary>
    public IReadOnlyList<Creature> creatures => _creatures;

    /// <summary>Raised after a follower joined or the followers were let go.</summary>
    public event Action? CreaturesChanged;

    protected override void Awake()
    {
        base.Awake();
        player = this;
    }

    /// <summary>Appends a follower; one already following is not added twice.</summary>
    public void AddCreature(Creature creature)
    {
        if (_creatures.Contains(creature)) return;
        _creatures.Add(creature);
        CreaturesChanged?.Invoke();
    }

    public void ClearCreatures()
    {
        if (_creatures.Count == 0) return;
        _creatures.Clear();
        CreaturesChanged?.Invoke();
    }
}
