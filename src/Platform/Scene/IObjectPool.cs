namespace Keykeepers.Platform.Scene;

/// <summary>
/// Marks the object that holds a pool's parked copies: what lies under it waits to be handed out
/// and takes no part in the game, so a walk over the scene's state passes it over.
/// </summary>
public interface IObjectPool
{
}
