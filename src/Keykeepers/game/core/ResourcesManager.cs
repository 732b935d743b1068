using System.Globalization;
using Keykeepers.Platform.Scene;
using Plexa.Store;

namespace Keykeepers.Game.Core;

/// <summary>
/// The game's loader: picks the map template of the stored level and keeps that pick until a win,
/// so a loss or a return home replays the same map. Holds the enemy and key templates and the
/// enemy's spawn point.
/// </summary>
[ExecutionOrder(-1)]
public class ResourcesManager : AResourcesManager
{
    public const string PATH_MAP = "Maps/";
    const string MapName = "Map";

    public int ignoreFirstMapRandom = 1;

    /// <summary>Counted at the creation step: maps are numbered from 0 without gaps.</summary>
    public int numberMaps;

    public Prefab<Map>? mapLast;
    public Prefab? keyPref;
    public Prefab? enemyPref;
    public Transform? enemySpawn;

    protected override void Awake()
    {
        base.Awake();
        Engine.Services.Set(VelBehaviour.ResourcesManagerSlot, this);
        numberMaps = CountMaps();
    }

    /// <summary>
    /// Levels 1 to numberMaps play maps 0 to numberMaps − 1; every later level draws a map from
    /// ignoreFirstMapRandom up, once, and keeps it until a win clears the pick.
    /// </summary>
    public Prefab<Map>? GetMap()
    {
        if (mapLast != null) return mapLast;
        var n = (Engine.Services.Get(VelBehaviour.DataManagerSlot)?.GetLevel() ?? DataManager.DEFAULT_LEVEL) - 1;
        if (n >= numberMaps) n = Engine.Random.Range(ignoreFirstMapRandom, numberMaps);
        mapLast = _GetMap(n);
        return mapLast;
    }

    public Prefab<Map>? _GetMap(int num)
    {
        var index = numberMaps == 0 ? num : num % numberMaps;
        var map = Load<Prefab<Map>>(MapPath(index));
        if (map == null) Engine.Log.Error($"[ResourcesManager] no map template at {MapPath(index)}");
        return map;
    }

    /// <summary>
    /// How many files in <paramref name="folder"/> (all subfolders) match <paramref name="exp"/>
    /// with its '*' replaced by 0, 1, 2, … without a gap; 0 for a missing folder.
    /// </summary>
    public static int GetCount(string folder, string exp)
    {
        if (!Directory.Exists(folder)) return 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            names.Add(Path.GetFileName(file));
        var k = 0;
        while (names.Contains(exp.Replace("*", k.ToString(CultureInfo.InvariantCulture)))) k++;
        return k;
    }

    /// <summary>A running game has no editor to keep the count, so it is taken from what ships.</summary>
    int CountMaps()
    {
        var k = 0;
        while (Engine.Resources.Exists(MapPath(k))) k++;
        return k;
    }

    static string MapPath(int index) => PATH_MAP + MapName + index.ToString(CultureInfo.InvariantCulture);
}
