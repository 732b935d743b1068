using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Content.Maps;

namespace Keykeepers.Content.Templates;

/// <summary>
/// Puts a map building to work: the building component made from its plan, a door marker, and the
/// padlock in front of it. A drop building throws its items from above the docked character, so
/// they fly over its head and land behind it.
/// </summary>
public static class BuildingWorks
{
    const float DropHeight = 2.6f;

    public static Building Add(Engine engine, SceneObject root, BuildingPlan plan, float height, Vector3 padlockAt)
    {
        var building = root.AddComponent<Building>();
        building.buildingType = plan.buildingType;
        building.canEntry = plan.canEntry;
        building.isDrop = plan.isDrop;
        building.isDestroy = plan.isDestroy;
        building.qtyToDrop = plan.qtyToDrop;
        building.creature = CreatureTemplate.Prefab;
        building.spawn = root.Transform.Find("Spawn");
        building.spawnTarget = root.Transform.Find("SpawnTarget");
        foreach (var name in plan.drop) AddDrop(engine, building, name);
        if (building.isDrop && building.spawn != null)
            building.spawn.LocalPosition = building.spawn.LocalPosition with { Y = MathF.Max(DropHeight, height * 0.6f) };
        var door = root.Transform.Find("Door");
        if (door != null) door.SceneObject.AddComponent<DoorBuilding>().building = building;
        if (plan.hasPadlock) PadlockTemplate.Build(engine, building, root.Transform).Transform.LocalPosition = padlockAt;
        return building;
    }

    static void AddDrop(Engine engine, Building building, string name)
    {
        Prefab? item = name switch
        {
            "Weapon" => WeaponTemplate.Prefab,
            "Money" => MoneyTemplate.Note,
            "Coin" => PickupTemplates.ThrownCoin,
            "Gem" => PickupTemplates.ThrownGem,
            _ => null,
        };
        if (item == null) engine.Log.Warning($"[Map] unknown drop '{name}' on a {building.buildingType} building; left out");
        else building.drop.Add(item);
    }
}
