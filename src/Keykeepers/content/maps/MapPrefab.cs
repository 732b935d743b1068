using Keykeepers.Game.Core;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Resources;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Maps;

/// <summary>
/// Map templates from JSON: loading "Maps/MapN" as a map template reads resources/Maps/MapN.json.
/// Its values are checked (<see cref="MapCheck"/>); a file that is not a valid map, or one left
/// unwinnable, is logged and gives the small fallback map, so the level still plays and can be won.
/// </summary>
public static class MapPrefab
{
    public static void Register(Engine engine) =>
        engine.Resources.AddConverter<TextAsset, Prefab<Map>>(text => FromText(engine, text));

    public static Prefab<Map> FromText(Engine engine, TextAsset text)
    {
        var data = Parse(engine, text);
        return new Prefab<Map>(text.Name, e => MapBuilder.Build(e, text.Name, data));
    }

    static MapData Parse(Engine engine, TextAsset text)
    {
        try
        {
            var data = Json.FromJson<MapData>(text.Text);
            if (data != null) return MapCheck.Checked(Complete(data), text.Name, engine.Log.Warning);
            engine.Log.Error($"[Map] {text.Name} is empty; playing the fallback map");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            engine.Log.Error($"[Map] {text.Name} is not a valid map ({e.Message}); playing the fallback map");
        }
        return MapCheck.Fallback(text.Name);
    }

    /// <summary>A JSON null where a list or a part is expected reads as none.</summary>
    static MapData Complete(MapData data)
    {
        data.bounds ??= new MapBounds();
        data.enemySpawn ??= new MapPoint { z = 12f };
        data.buildings ??= new();
        data.enemies ??= new();
        data.weapons ??= new();
        data.decor ??= new();
        data.pickups ??= new();
        data.breakables ??= new();
        data.ground ??= "#86cf7e";
        data.buildings.RemoveAll(static b => b == null);
        data.enemies.RemoveAll(static p => p == null);
        data.weapons.RemoveAll(static p => p == null);
        data.decor.RemoveAll(static d => d == null);
        data.pickups.RemoveAll(static p => p == null);
        data.breakables.RemoveAll(static b => b == null);
        return data;
    }
}
