/*
 * Builds a level's scene objects from map data: Build makes the root, lays the ground and fence
 * from one set of ordered bounds, then adds the enemy spawn marker, buildings, units, decor and
 * items as its children. Positions are relative to that root. Missing or reversed bounds, a
 * missing spawn point and unknown building names are dealt with here, while limits on counts,
 * sizes and positions are the work of MapCheck.
 */
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Content.Templates;

namespace Keykeepers.Content.Maps;

/// <summary>Turns a map's data into its objects under one root carrying the <see cref="Map"/> marker.</summary>
public static class MapBuilder
{
    /// <summary>
    /// Height of the fence's collider; the visible posts are only 0.95 high.
    /// </summary>
    const float FenceHeight = 2f;

    public static SceneObject Build(Engine engine, string name, MapData data)
    {
        var root = engine.CreateObject(name);
        root.AddComponent<Map>();
        // Ordered once and shared, so the ground and the fence agree on the same edges.
        var bounds = Normalized(data.bounds);
        BuildGround(engine, root.Transform, bounds, Palette.Html(data.ground));
        BuildFence(engine, root.Transform, bounds);
        BuildSpawnPoint(engine, root.Transform, data.enemySpawn);
        // This list and the ones below are walked directly, so each must exist, though it may be
        // empty.
        foreach (var building in data.buildings) BuildBuilding(engine, root.Transform, building);
        foreach (var enemy in data.enemies) EnemyTemplate.Build(engine, root.Transform).Transform.LocalPosition = At(enemy);
        // Weapons are raised 0.2 above the floor, unlike enemies, which stand at height 0.
        foreach (var weapon in data.weapons) WeaponTemplate.Build(engine, root.Transform).Transform.LocalPosition = At(weapon) + Vector3.UnitY * 0.2f;
        foreach (var decor in data.decor) Decor.Build(engine, root.Transform, decor);
        foreach (var pickup in data.pickups) PickupTemplates.Spot(engine, root.Transform, pickup.kind, new Vector3(pickup.x, 0f, pickup.z));
        foreach (var item in data.breakables) BreakableTemplates.Build(engine, root.Transform, item.kind, new Vector3(item.x, 0f, item.z), item.rotation);
        return root;
    }

    static Vector3 At(MapPoint p) => new(p.x, 0f, p.z);

    /// <summary>
    /// Sorts each axis, so minX 8 and maxX -8 become -8 and 8 and no width or depth comes out
    /// negative. Null bounds take the defaults of MapBounds. The result is a new object and the
    /// map's data stays unchanged.
    /// </summary>
    static MapBounds Normalized(MapBounds? b)
    {
        b ??= new MapBounds();
        return new MapBounds
        {
            minX = MathF.Min(b.minX, b.maxX), maxX = MathF.Max(b.minX, b.maxX),
            minZ = MathF.Min(b.minZ, b.maxZ), maxZ = MathF.Max(b.minZ, b.maxZ),
        };
    }

    /// <summary>The collider's top sits just under the floor, so a ray cast along the floor passes over it.</summary>
    static void BuildGround(Engine engine, Transform root, MapBounds b, Color color)
    {
        var center = new Vector3((b.minX + b.maxX) * 0.5f, 0f, (b.minZ + b.maxZ) * 0.5f);
        var width = b.maxX - b.minX;
        var depth = b.maxZ - b.minZ;
        // Dividing by 10 treats the plane as 10 units wide at scale 1. The extra 8 is therefore 80
        // units, 40 beyond the field on each side. Lying 0.02 lower keeps this plane from
        // flickering through the ground.
        Shapes.Add(engine, "Outskirts", Primitive.Plane, Palette.GrassDark, center - Vector3.UnitY * 0.02f,
            new Vector3(width / 10f + 8f, 1f, depth / 10f + 8f), root);
        Shapes.Add(engine, "Ground", Primitive.Plane, color, center, new Vector3(width / 10f, 1f, depth / 10f), root);
        // The start disc marks the root's origin, not the field's centre, so it does not move when
        // the bounds are lopsided.
        Shapes.Add(engine, "Start", Primitive.Cylinder, Palette.Sand, new Vector3(0f, 0.005f, 0f), new Vector3(3.2f, 0.005f, 3.2f), root);
        var floor = engine.CreateObject("Floor", root);
        // The box is 1 high and centred at -0.55, so it spans -1.05 to -0.05.
        floor.Transform.LocalPosition = center - new Vector3(0f, 0.55f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, depth);
    }

    static void BuildFence(Engine engine, Transform root, MapBounds b)
    {
        var width = b.maxX - b.minX;
        var depth = b.maxZ - b.minZ;
        var cx = (b.minX + b.maxX) * 0.5f;
        var cz = (b.minZ + b.maxZ) * 0.5f;
        FenceSide(engine, root, new Vector3(cx, 0f, b.minZ), new Vector3(width, 1f, 0.25f));
        FenceSide(engine, root, new Vector3(cx, 0f, b.maxZ), new Vector3(width, 1f, 0.25f));
        FenceSide(engine, root, new Vector3(b.minX, 0f, cz), new Vector3(0.25f, 1f, depth));
        FenceSide(engine, root, new Vector3(b.maxX, 0f, cz), new Vector3(0.25f, 1f, depth));
    }

    /// <summary>
    /// Uses only X and Z of the size, the longer of which is the direction the side runs in; the
    /// heights are set here.
    /// </summary>
    static void FenceSide(Engine engine, Transform root, Vector3 at, Vector3 size)
    {
        var side = engine.CreateObject("Fence", root);
        side.Transform.LocalPosition = at;
        var box = side.AddComponent<BoxCollider>();
        // Raised by half its height so that the box stands on the floor instead of being half
        // sunk.
        box.Center = new Vector3(0f, FenceHeight * 0.5f, 0f);
        box.Size = new Vector3(size.X, FenceHeight, size.Z);
        Shapes.Block(engine, "Rail", Palette.Wood, new Vector3(size.X, 0.18f, size.Z), side.Transform, 0f, 0.55f);
        Shapes.Block(engine, "Rail Low", Palette.Wood, new Vector3(size.X, 0.14f, size.Z), side.Transform, 0f, 0.22f);
        var length = MathF.Max(size.X, size.Z);
        // Roughly one post per 2.5 units: a side of 10 gets 5 posts 2.5 apart, a side of 12 also
        // 5, now 3 apart. The minimum of 2 keeps posts - 1 from being zero in the division below.
        var posts = Math.Max(2, (int)(length / 2.5f) + 1);
        for (var i = 0; i < posts; i++)
        {
            // Runs from -0.5 to 0.5, which puts a post at both ends of the side.
            var t = -0.5f + i / (float)(posts - 1);
            var offset = size.X > size.Z ? new Vector3(t * size.X, 0f, 0f) : new Vector3(0f, 0f, t * size.Z);
            Shapes.Block(engine, "Post", Palette.Darker(Palette.Wood, 0.2f), new Vector3(0.3f, 0.95f, 0.3f), side.Transform, offset.X, 0f, offset.Z);
        }
    }

    static void BuildSpawnPoint(Engine engine, Transform root, MapPoint? spawn)
    {
        var marker = engine.CreateObject("EnemySpawn", root);
        // Without a point in the map the marker stands at z 12, the same place MainScene gives its
        // own EnemySpawn.
        marker.Transform.LocalPosition = spawn == null ? new Vector3(0f, 0f, 12f) : At(spawn);
        marker.AddComponent<MapSpawnPoint>();
    }

    static void BuildBuilding(Engine engine, Transform root, MapBuilding building)
    {
        // TryParse also accepts numbers, so "99" would parse into a value with no name; IsDefined
        // turns that away.
        if (!Enum.TryParse<BUILDING_TYPE>(building.type, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            engine.Log.Warning($"[Map] unknown building type '{building.type}'; building left out");
            return;
        }
        BuildingTemplate.Build(engine, building, type, KindOf(engine, building.kind), root);
    }

    /// <summary>
    /// Case is ignored, so "CallIn" matches "callin". A missing kind quietly means spawner, while
    /// an empty or unknown one is logged first. Unlike an unknown type, it never costs the map the
    /// building.
    /// </summary>
    static BuildingKind KindOf(Engine engine, string? kind)
    {
        switch (kind?.ToLowerInvariant())
        {
            case "callin": return BuildingKind.CallIn;
            case "drop": return BuildingKind.Drop;
            case "spawner" or null: return BuildingKind.Spawner;
            default:
                engine.Log.Warning($"[Map] unknown building kind '{kind}'; built as a spawner");
                return BuildingKind.Spawner;
        }
    }
}
