using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// The pick-ups: a gold coin (a <see cref="Money"/>, for show) and a pink gem (a
/// <see cref="Collectable"/>), as a drop building throws them and as a map lays them on the ground.
/// </summary>
public static class PickupTemplates
{
    /// <summary>How near the character comes before a pick-up lying on the map wakes.</summary>
    public const float SpotRadius = 1.8f;

    /// <summary>Thrown from a drop building's door: hops out and glides to the character.</summary>
    public static readonly Prefab<Money> ThrownCoin = new("Coin", engine => Coin(engine, null, thrown: true));

    /// <summary>Thrown from above a drop building's door: lands on the ground, then flies into the character.</summary>
    public static readonly Prefab<Collectable> ThrownGem = new("Gem", engine => Gem(engine, null, DropLanding));

    // A drop building throws from above the docked character's head; the gem lands near the ground.
    const float DropLanding = -2.3f;

    public static SceneObject Coin(Engine engine, Transform? parent, bool thrown)
    {
        var root = engine.CreateObject("Coin", parent);
        var face = Shapes.Add(engine, "Face", Primitive.Cylinder, Palette.Gold, new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.04f, 0.45f), root.Transform);
        face.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        face.BlobShadow = true;
        Shapes.Add(engine, "Mark", Primitive.Cube, Palette.Darker(Palette.Gold, 0.25f), new Vector3(0f, 0.3f, -0.045f), new Vector3(0.08f, 0.2f, 0.02f), root.Transform);
        var money = root.AddComponent<Money>();
        money.isJump = thrown;
        money.isGoToPlayer = thrown;
        root.AddComponent<MoneyPickup>();
        return root;
    }

    public static SceneObject Gem(Engine engine, Transform? parent, float yGroundDelta)
    {
        var root = engine.CreateObject("Gem", parent);
        var visual = GemModel(engine, root.Transform);
        var gem = root.AddComponent<Collectable>();
        gem.visual = visual;
        gem.yGroundDelta = yGroundDelta;
        root.AddComponent<PickupCount>();
        return root;
    }

    static SceneObject GemModel(Engine engine, Transform parent)
    {
        var visual = engine.CreateObject("Visual", parent);
        visual.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        Shapes.Add(engine, "Crown", Primitive.Cone, Palette.Lighter(Palette.Pink, 0.3f), new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.14f, 0.4f), visual.Transform)
            .Transform.LocalRotation = Rotations.Euler(180f, 0f, 0f);
        Shapes.Add(engine, "Pavilion", Primitive.Cone, Palette.Pink, new Vector3(0f, -0.12f, 0f), new Vector3(0.4f, 0.3f, 0.4f), visual.Transform)
            .Transform.LocalRotation = Rotations.Euler(180f, 0f, 0f);
        visual.GetComponentInChildren<MeshRenderer>()!.BlobShadow = true;
        return visual;
    }

    /// <summary>A pick-up lying on the map at <paramref name="at"/>, woken when the character comes near.</summary>
    public static SceneObject Spot(Engine engine, Transform parent, string kind, Vector3 at)
    {
        var root = engine.CreateObject("Pickup_" + kind, parent);
        root.Transform.LocalPosition = at;
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = SpotRadius;
        zone.Center = new Vector3(0f, 0.5f, 0f);
        var spot = root.AddComponent<PickupSpot>();
        if (kind == "coin")
        {
            spot.money = Coin(engine, root.Transform, thrown: false).GetComponent<Money>();
            return root;
        }
        var resting = engine.CreateObject("Resting", root.Transform);
        GemModel(engine, resting.Transform);
        spot.resting = resting;
        var gem = Gem(engine, root.Transform, 0.3f);
        gem.SetActive(false);
        spot.collectable = gem.GetComponent<Collectable>();
        return root;
    }
}
