using Keykeepers.Game.Economy;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Maps;

/// <summary>The kinds of work a building does while the character is docked against it.</summary>
public enum BuildingKind { Spawner, CallIn, Drop }

/// <summary>
/// What the map says of one building, kept on its root for the building and padlock components
/// that work from it: its type (which prices its padlock), its kind and its drop table.
/// </summary>
public sealed class BuildingPlan : Component
{
    public BUILDING_TYPE buildingType;
    public BuildingKind kind;
    public bool hasPadlock;
    public List<string> drop = new();
    public int qtyToDrop;
    public bool isDestroy;

    public bool canEntry => kind == BuildingKind.CallIn;
    public bool isDrop => kind == BuildingKind.Drop;
}
