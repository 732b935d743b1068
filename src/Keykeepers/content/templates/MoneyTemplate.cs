/*
 * Builds the money note and the burst of bills that belongs to it. BuildNote makes a dynamic body
 * with a box collider and three shapes, then gives its DollarDrop the Bills prefab to use for the
 * pickup effect. BuildBills makes that effect as a one-shot particle system that removes itself.
 */
using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>A money note that drops out of a building, rests a second and flies to the character; picked up, it bursts into bills.</summary>
public static class MoneyTemplate
{
    /// <summary>
    /// Bills is initialised after this field, which does no harm: BuildNote reads it when it runs
    /// with an engine, not while the fields are being set.
    /// </summary>
    public static readonly Prefab<DollarDrop> Note = new("Note", BuildNote);

    public static readonly Prefab Bills = new("Bills", BuildBills);

    static SceneObject BuildNote(Platform.Loop.Engine engine)
    {
        var root = engine.CreateObject("Note");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.8f;
        body.AngularDrag = 2f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.08f, 0.26f);
        box.Friction = 0.9f;
        var paper = Shapes.Add(engine, "Paper", Primitive.Cube, Palette.Green, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.26f), root.Transform);
        paper.BlobShadow = true;
        Shapes.Add(engine, "Seal", Primitive.Cylinder, Palette.Lighter(Palette.Green, 0.5f), new Vector3(0f, 0.02f, 0f), new Vector3(0.14f, 0.035f, 0.14f), root.Transform);
        // Slightly larger than the paper so their faces don't coincide and flicker: its top is at
        // 0.036 against the paper's 0.03, and it sticks out 0.001 at either long edge.
        Shapes.Add(engine, "Band", Primitive.Cube, Palette.Darker(Palette.Green, 0.3f), new Vector3(0.17f, 0.005f, 0f), new Vector3(0.04f, 0.062f, 0.262f), root.Transform);
        var note = root.AddComponent<DollarDrop>();
        note.isGoToPlayer = true;
        note.psBills = Bills;
        return root;
    }

    static SceneObject BuildBills(Platform.Loop.Engine engine)
    {
        var root = engine.CreateObject("Bills");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        // With a zero rate and no looping, this burst of ten at time 0 is the whole emission. The
        // Destroy stop action then removes the object once the system has finished.
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(2f, 3.5f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = Palette.Lighter(Palette.Green, 0.2f);
        ps.GravityModifier = 0.6f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.StopAction = ParticleStopAction.Destroy;
        return root;
    }
}
