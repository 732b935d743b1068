namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// A building wall the character can dock against. Docking opens the character's door and
/// undocking closes it; the building's own work starts and stops with the same two calls.
/// </summary>
public class Snapable : VelBehaviour
{
    Economy.Building? _building;

    protected override void Awake()
    {
        base.Awake();
        _building = GetComponentInParent<Economy.Building>();
    }

    /// <summary>A wall takes a dock unless its building is locked behind a padlock.</summary>
    public bool IsSnapable() => _building is not { isLocked: true };

    public void OnSnapped()
    {
        _building?.SetCanBuild();
        PLAYER?.character.doorController?.SetDoorOpen();
    }

    public void OnSnapStopped()
    {
        _building?.SetCannotBuild();
        PLAYER?.character.doorController?.SetDoorClose();
    }
}
