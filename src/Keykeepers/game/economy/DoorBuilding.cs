using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>Marks a building's door and names the building it belongs to.</summary>
public sealed class DoorBuilding : Component
{
    public Building? building;
}
