/*
 * Assembles one building from its map data: a root placed and turned on the map, its plan,
 * colliders, looks and spawn points, and finally the working component. The order counts at the
 * end, since BuildingWorks.Add finds "Door", "Spawn" and "SpawnTarget" by name among the root's
 * children, so they must exist by then. The front is the local -Z side throughout.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Content.Maps;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A building of a map: a solid body, a snap skin tagged "Snapable" around its walls, a door on
/// its −Z side with the spawn points in front of it, and a padlock pad when it starts locked.
/// </summary>
public static class BuildingTemplate
{
    public const string SnapableTag = "Snapable";
    const float SkinMargin = 0.45f;

    public static SceneObject Build(Engine engine, MapBuilding data, BUILDING_TYPE type, BuildingKind kind, Transform parent)
    {
        // Map data may hold any number: 0 becomes 1.5 and 20 becomes 8. Everything below uses the
        // clamped value, so walls, skin and spawn points agree.
        var size = Math.Clamp(data.size, 1.5f, 8f);
        var height = size * 0.8f;
        var root = engine.CreateObject("Building_" + type, parent);
        root.Transform.LocalPosition = new Vector3(data.x, 0f, data.z);
        root.Transform.LocalRotation = Rotations.Euler(0f, data.rotation, 0f);
        var plan = AddPlan(root, data, type, kind);
        AddBody(root, size, height);
        AddSkin(engine, root, size, height);
        BuildingLooks.Dress(engine, root.Transform, type, size, height);
        AddSpawnPoints(engine, root.Transform, size);
        // The padlock's place is 2.2 in front of the wall, at z = -4.7 for size 5; it is used only
        // if the plan asks for a padlock.
        BuildingWorks.Add(engine, root, plan, height, new Vector3(0f, 0f, -size * 0.5f - 2.2f));
        return root;
    }

    static BuildingPlan AddPlan(SceneObject root, MapBuilding data, BUILDING_TYPE type, BuildingKind kind)
    {
        var plan = root.AddComponent<BuildingPlan>();
        plan.buildingType = type;
        plan.kind = kind;
        plan.hasPadlock = data.padlock;
        // A copy, so changing the plan's list leaves the map data as it was.
        plan.drop = new List<string>(data.drop);
        plan.qtyToDrop = Math.Max(0, data.qtyToDrop);
        plan.isDestroy = data.isDestroy;
        return plan;
    }

    static void AddBody(SceneObject root, float size, float height)
    {
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, height * 0.5f, 0f);
        body.Size = new Vector3(size, height, size);
    }

    /// <summary>Reaches below the floor, so a ray cast at the character's feet meets it.</summary>
    static void AddSkin(Engine engine, SceneObject root, float size, float height)
    {
        // A separate child, because the tag and layer belong to the whole object and the solid
        // body on the root must not carry them.
        var skin = engine.CreateObject("Walls", root.Transform);
        skin.Tag = SnapableTag;
        skin.Layer = Layers.SnapSkin;
        var box = skin.AddComponent<BoxCollider>();
        // Lowered by half the extra unit of height, so all of it goes below the floor: a height of
        // 4 gives a box from -1 to 4.
        box.Center = new Vector3(0f, height * 0.5f - 0.5f, 0f);
        box.Size = new Vector3(size + 2f * SkinMargin, height + 1f, size + 2f * SkinMargin);
        skin.AddComponent<Snapable>();
    }

    static void AddSpawnPoints(Engine engine, Transform root, float size)
    {
        // For size 5 the two points lie at z = -3.3 and -5.5. On a drop building BuildingWorks
        // raises "Spawn" afterwards.
        engine.CreateObject("Spawn", root).Transform.LocalPosition = new Vector3(0f, 0f, -size * 0.5f - 0.8f);
        engine.CreateObject("SpawnTarget", root).Transform.LocalPosition = new Vector3(0f, 0f, -size * 0.5f - 3f);
    }
}
