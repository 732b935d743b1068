namespace Keykeepers.Content.Maps;

/// <summary>
/// A level map as the designer writes it in resources/Maps/MapN.json. Positions are world x and z
/// in units; the character starts at the origin facing +Z. Every part may be left out.
/// </summary>
public sealed class MapData
{
    public string name = "";
    public MapBounds bounds = new();
    public string ground = "#86cf7e";
    public MapPoint enemySpawn = new() { z = 12f };
    public List<MapBuilding> buildings = new();
    public List<MapPoint> enemies = new();
    public List<MapPoint> weapons = new();
    public List<MapDecor> decor = new();
    public List<MapItem> pickups = new();
    public List<MapItem> breakables = new();
}

/// <summary>The playing field: a fenced rectangle of ground.</summary>
public sealed class MapBounds
{
    public float minX = -10f;
    public float maxX = 10f;
    public float minZ = -6f;
    public float maxZ = 24f;
}

public sealed class MapPoint
{
    public float x;
    public float z;
}

/// <summary>
/// A building: its <c>type</c> is a BUILDING_TYPE name; <c>kind</c> is "spawner" (makes
/// followers), "callin" (calls the followers in) or "drop" (throws out <c>qtyToDrop</c> items of
/// <c>drop</c>). <c>rotation</c> turns its door side, which faces −Z at 0°, about the vertical.
/// </summary>
public sealed class MapBuilding
{
    public string type = "HUMAN";
    public string kind = "spawner";
    public float x;
    public float z;
    public float rotation;
    public float size = 3f;
    public bool padlock = true;
    public List<string> drop = new();
    public int qtyToDrop;
    public bool isDestroy;
}

/// <summary>
/// A pick-up lying on the field ("coin" or "gem", <see cref="MapCheck.PickupKinds"/>) or a
/// breakable ("crate" or "log", <see cref="MapCheck.BreakableKinds"/>), turned by
/// <c>rotation</c> degrees about the vertical.
/// </summary>
public sealed class MapItem
{
    public string kind = "";
    public float x;
    public float z;
    public float rotation;
}

/// <summary>Scenery: "tree", "rock" or "bush", scaled.</summary>
public sealed class MapDecor
{
    public string kind = "tree";
    public float x;
    public float z;
    public float scale = 1f;
}
