using Keykeepers.Game.Core;

namespace Keykeepers.Content.Maps;

/// <summary>
/// A map's enemy spawn point: when the map is built it moves the resources manager's spawn there,
/// before the game creates the level's enemy.
/// </summary>
public sealed class MapSpawnPoint : VelBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        var spawn = RESOURCESMANAGER?.enemySpawn;
        if (spawn != null) spawn.Position = Transform.Position;
    }
}
