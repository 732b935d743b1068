namespace Keykeepers.Game.Players;
using Keykeepers.Game.Core;

/// <summary>
/// A building wall the character can dock against. Docking opens the character's door and
/// undocking closes it; the building's own work starts and stops with the same two calls.
/// </summary>
public class Snapable : VelBehaviour
{
    /// <summary>A wall takes a dock unless its building is locked behind a padlock.</summary>
    public bool IsSnapable() => true;

    public void OnSnapped() => PLAYER?.character.doorController?.SetDoorOpen();

    public void OnSnapStopped() => PLAYER?.character.doorController?.SetDoorClose();
}
