using System.Globalization;
using Keykeepers.Game.Economy;

namespace Keykeepers.Content.Maps;

/// <summary>
/// Holds a map's values to what a level can be played with: a field of sane size around the
/// start, finite positions on it, building sizes, drop quantities and decor scales in range and
/// bounded counts. Each bad value is logged once and replaced or left out; a map left without a
/// follower spawner cannot be won, so it gives way to <see cref="Fallback"/>.
/// </summary>
public static class MapCheck
{
    public const float MaxExtent = 100f;
    public const float MinFieldSize = 6f;
    public const float MinBuildingSize = 1f;
    public const float MaxBuildingSize = 12f;
    public const int MaxDrop = 30;
    public const float MaxDecorScale = 5f;
    public const int MaxBuildings = 40;
    public const int MaxUnits = 60;
    public const int MaxDecor = 400;
    public const int MaxItems = 40;
    public static readonly string[] PickupKinds = ["coin", "gem"];
    public static readonly string[] BreakableKinds = ["crate", "log"];

    // Positions may sit on the fence line, not beyond it.
    const float Margin = 0.5f;

    /// <summary>The checked map (the same object, mended), or the fallback when what is left cannot be won.</summary>
    public static MapData Checked(MapData data, string name, Action<string> warn)
    {
        var log = new Reporter(name, warn);
        data.bounds = CheckBounds(data.bounds, log);
        data.enemySpawn = OnField(data.enemySpawn, data.bounds, "enemySpawn", log) ? data.enemySpawn : Fallback(name).enemySpawn;
        CheckBuildings(data, log);
        CheckPoints(data.enemies, data.bounds, "enemies", log);
        CheckPoints(data.weapons, data.bounds, "weapons", log);
        CheckDecor(data, log);
        CheckItems(data.pickups, PickupKinds, data.bounds, "pickups", log);
        CheckItems(data.breakables, BreakableKinds, data.bounds, "breakables", log);
        if (HasSpawner(data)) return data;
        warn($"[Map] {name} has no HUMAN spawner building left, so its level cannot be won; playing the fallback map");
        return Fallback(name);
    }

    /// <summary>A small field with one open follower spawner: the level is always winnable on it.</summary>
    public static MapData Fallback(string name) => new()
    {
        name = name,
        buildings = [new MapBuilding { type = "HUMAN", kind = "spawner", x = -3.6f, z = 7f, padlock = false }],
    };

    static MapBounds CheckBounds(MapBounds b, Reporter log)
    {
        var values = new[] { b.minX, b.maxX, b.minZ, b.maxZ };
        foreach (var v in values)
        {
            if (float.IsFinite(v) && MathF.Abs(v) <= MaxExtent) continue;
            log.Bad("bounds", v, $"each side within ±{MaxExtent}");
            return new MapBounds();
        }
        var (minX, maxX) = (MathF.Min(b.minX, b.maxX), MathF.Max(b.minX, b.maxX));
        var (minZ, maxZ) = (MathF.Min(b.minZ, b.maxZ), MathF.Max(b.minZ, b.maxZ));
        if (maxX - minX < MinFieldSize || maxZ - minZ < MinFieldSize || minX > -1f || maxX < 1f || minZ > -1f || maxZ < 1f)
        {
            log.Bad("bounds", maxX - minX, $"a field at least {MinFieldSize} wide and deep around the start");
            return new MapBounds();
        }
        return new MapBounds { minX = minX, maxX = maxX, minZ = minZ, maxZ = maxZ };
    }

    static void CheckBuildings(MapData data, Reporter log)
    {
        Cap(data.buildings, MaxBuildings, "buildings", log);
        for (var i = data.buildings.Count - 1; i >= 0; i--)
        {
            var b = data.buildings[i];
            var what = $"buildings[{i}]";
            if (!Enum.TryParse<BUILDING_TYPE>(b.type, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            {
                log.Warn($"unknown building type '{b.type}'; building left out");
                data.buildings.RemoveAt(i);
                continue;
            }
            if (!Finite(b.x, b.z) || !Inside(b.x, b.z, data.bounds)) { log.Bad(what, b.x, "a position on the field", "left out"); data.buildings.RemoveAt(i); continue; }
            if (!float.IsFinite(b.size) || b.size < MinBuildingSize || b.size > MaxBuildingSize) { log.Bad(what + ".size", b.size, $"{MinBuildingSize}..{MaxBuildingSize}", "using 3"); b.size = 3f; }
            if (!float.IsFinite(b.rotation)) { log.Bad(what + ".rotation", b.rotation, "degrees", "using 0"); b.rotation = 0f; }
            if (b.qtyToDrop < 0 || b.qtyToDrop > MaxDrop) { log.Bad(what + ".qtyToDrop", b.qtyToDrop, $"0..{MaxDrop}", $"using {Math.Clamp(b.qtyToDrop, 0, MaxDrop)}"); b.qtyToDrop = Math.Clamp(b.qtyToDrop, 0, MaxDrop); }
            b.drop ??= new();
            b.drop.RemoveAll(static d => d == null);
        }
    }

    static void CheckPoints(List<MapPoint> points, MapBounds bounds, string what, Reporter log)
    {
        Cap(points, MaxUnits, what, log);
        for (var i = points.Count - 1; i >= 0; i--)
            if (!OnField(points[i], bounds, $"{what}[{i}]", log)) points.RemoveAt(i);
    }

    static void CheckDecor(MapData data, Reporter log)
    {
        Cap(data.decor, MaxDecor, "decor", log);
        for (var i = data.decor.Count - 1; i >= 0; i--)
        {
            var d = data.decor[i];
            if (!Finite(d.x, d.z) || MathF.Abs(d.x) > MaxExtent * 2 || MathF.Abs(d.z) > MaxExtent * 2) { log.Bad($"decor[{i}]", d.x, "a position near the field", "left out"); data.decor.RemoveAt(i); continue; }
            if (!float.IsFinite(d.scale) || d.scale <= 0f || d.scale > MaxDecorScale) { log.Bad($"decor[{i}].scale", d.scale, $"0..{MaxDecorScale}", "using 1"); d.scale = 1f; }
        }
    }

    /// <summary>Pick-ups and breakables: a kind the game has (case aside), a place on the field, a finite turn.</summary>
    static void CheckItems(List<MapItem> items, string[] kinds, MapBounds bounds, string what, Reporter log)
    {
        Cap(items, MaxItems, what, log);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var kind = Array.Find(kinds, k => string.Equals(k, item.kind, StringComparison.OrdinalIgnoreCase));
            if (kind == null)
            {
                log.Warn($"{what}[{i}]: unknown kind '{Masked(item.kind)}'; left out");
                items.RemoveAt(i);
                continue;
            }
            item.kind = kind;
            if (!Finite(item.x, item.z) || !Inside(item.x, item.z, bounds)) { log.Bad($"{what}[{i}]", Finite(item.x, item.z) ? MathF.Max(MathF.Abs(item.x), MathF.Abs(item.z)) : float.NaN, "a position on the field", "left out"); items.RemoveAt(i); continue; }
            if (!float.IsFinite(item.rotation)) { log.Bad($"{what}[{i}].rotation", item.rotation, "degrees", "using 0"); item.rotation = 0f; }
        }
    }

    /// <summary>A name from the file, cut short and kept to plain characters, so a log line never carries what the file smuggled in.</summary>
    static string Masked(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var span = text.AsSpan(0, Math.Min(text.Length, 24));
        var chars = new char[span.Length];
        for (var i = 0; i < span.Length; i++) chars[i] = char.IsLetterOrDigit(span[i]) ? span[i] : '?';
        return new string(chars) + (text.Length > 24 ? "…" : "");
    }

    static bool OnField(MapPoint p, MapBounds bounds, string what, Reporter log)
    {
        if (Finite(p.x, p.z) && Inside(p.x, p.z, bounds)) return true;
        log.Bad(what, Finite(p.x, p.z) ? MathF.Max(MathF.Abs(p.x), MathF.Abs(p.z)) : float.NaN, "a position on the field", "left out");
        return false;
    }

    static void Cap<T>(List<T> items, int max, string what, Reporter log)
    {
        if (items.Count <= max) return;
        log.Bad(what, items.Count, $"at most {max} entries", $"keeping the first {max}");
        items.RemoveRange(max, items.Count - max);
    }

    /// <summary>
    /// Followers come from a spawner: a HUMAN one (its stored price is a couple of keys) or any
    /// spawner without a padlock. Without one no enemy can be defeated.
    /// </summary>
    static bool HasSpawner(MapData data)
    {
        foreach (var b in data.buildings)
        {
            if (b.kind != null && !string.Equals(b.kind, "spawner", StringComparison.OrdinalIgnoreCase)) continue;
            if (!b.padlock || string.Equals(b.type, "HUMAN", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    static bool Finite(float x, float z) => float.IsFinite(x) && float.IsFinite(z);

    static bool Inside(float x, float z, MapBounds b) =>
        x >= b.minX - Margin && x <= b.maxX + Margin && z >= b.minZ - Margin && z <= b.maxZ + Margin;

    readonly struct Reporter(string map, Action<string> warn)
    {
        public void Warn(string text) => warn($"[Map] {map}: {text}");

        public void Bad(string what, double value, string expected, string action = "using the default") =>
            warn($"[Map] {map}: {what} = {value.ToString("G6", CultureInfo.InvariantCulture)} is outside {expected}; {action}");
    }
}
