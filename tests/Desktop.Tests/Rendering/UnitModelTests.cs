using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Content.Tools;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// Units are drawn as one copy of their template's model only while they look exactly like it;
/// whatever changes one (a piece recoloured, hidden, moved, re-parented or destroyed) has it drawn
/// piece by piece, so what the player sees never lags behind the scene.
/// </summary>
public class UnitModelTests
{
    static Engine NewEngine() => new(new EngineOptions { Log = new Log { WriteToConsole = false } });

    static Creature OneCreature(Engine engine)
    {
        var creature = engine.Instantiate(CreatureTemplate.Prefab, new Vector3(1f, 0f, 2f), Quaternion.Identity);
        engine.Tick(1f / 60f);
        return creature;
    }

    static SceneCollector Collected(Engine engine)
    {
        var scene = new SceneCollector();
        scene.Collect(engine);
        return scene;
    }

    static bool DrawnFromModel(SceneCollector scene, SceneObject unit) => scene.Units.Any(u => u.Look.SceneObject == unit);

    static MeshRenderer Piece(SceneObject unit, string name) =>
        unit.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.SceneObject.Name == name);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 45)]
    [InlineData(false, 200)]
    [InlineData(true, 45)]
    public void A_unit_drawn_from_its_model_lands_where_its_pieces_would_be_drawn_one_by_one(bool enemies, int frames)
    {
        using var engine = NewEngine();
        CrowdScene.Build(engine, 20, enemies);
        for (var i = 0; i < frames; i++) engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.Equal(20, scene.Units.Count);
        var posed = 0;
        foreach (var (look, placement) in scene.Units)
        {
            Assert.Same(enemies ? EnemyTemplate.Model : CreatureTemplate.Model, look.Model);
            if (look.Poser!.Pose != AnimatorPose.Identity) posed++;
            var pieces = look.Model!.Pieces;
            for (var i = 0; i < pieces.Length; i++)
            {
                var expected = look.Pieces[i].DrawMatrix;
                var actual = pieces[i].Local * placement;
                for (var row = 0; row < 4; row++)
                for (var col = 0; col < 4; col++)
                    Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-3f,
                        $"{look.Pieces[i].SceneObject.Name}: [{row},{col}] {actual[row, col]} instead of {expected[row, col]}");
            }
            // Its pieces are the model's: none of them is drawn again on its own.
            foreach (var r in look.Pieces) Assert.DoesNotContain(r, scene.Renderers);
        }
        if (!enemies && frames > 30) Assert.True(posed > 0, "the walking crowd should be caught mid-step");
    }

    public static TheoryData<string, Action<SceneObject>, Action<SceneObject>?> Changes => new()
    {
        { "a piece recoloured", u => Piece(u, "Head").Color = Palette.Red, u => Piece(u, "Head").Color = Palette.Skin },
        { "a piece hidden", u => Piece(u, "Belly").Visible = false, u => Piece(u, "Belly").Visible = true },
        { "a piece's object switched off", u => Piece(u, "Hair").SceneObject.SetActive(false), u => Piece(u, "Hair").SceneObject.SetActive(true) },
        { "a piece moved", u => Piece(u, "Palm").Transform.LocalPosition = new Vector3(0f, 0.2f, 0f), u => Piece(u, "Palm").Transform.LocalPosition = Vector3.Zero },
        { "a piece turned into another primitive", u => Piece(u, "Torso").Mesh = Primitive.Cube, u => Piece(u, "Torso").Mesh = Primitive.Capsule },
        { "a piece made translucent", u => Piece(u, "Torso").SetOpacity(0.5f), u => Piece(u, "Torso").SetOpacity(1f) },
        { "the body scaled", u => u.Transform.Find("Body")!.LocalScale = new Vector3(1.2f), u => u.Transform.Find("Body")!.LocalScale = Vector3.One },
        { "a piece re-parented to the root", u => Piece(u, "Head").Transform.SetParent(u.Transform, worldPositionStays: true), null },
        { "a piece destroyed", u => u.Engine.Destroy(Piece(u, "Eye").SceneObject), null },
        { "a piece's renderer destroyed", u => u.Engine.Destroy(Piece(u, "Hair")), null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_unit_whose_pieces_change_is_drawn_piece_by_piece_until_it_is_as_it_was(string change, Action<SceneObject> apply, Action<SceneObject>? undo)
    {
        using var engine = NewEngine();
        var unit = OneCreature(engine).SceneObject;
        Assert.True(DrawnFromModel(Collected(engine), unit), "as built");

        apply(unit);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.False(DrawnFromModel(scene, unit), change);
        // Every piece still shown is drawn on its own, as it now stands.
        foreach (var r in unit.GetComponentsInChildren<MeshRenderer>())
            if (r.Visible) Assert.Contains(r, scene.Renderers);

        if (undo == null) return;
        undo(unit);
        engine.Tick(1f / 60f);
        scene = Collected(engine);
        Assert.True(DrawnFromModel(scene, unit), change + ", undone");
        Assert.DoesNotContain(scene.Renderers, r => r.Transform.IsChildOf(unit.Transform));
    }

    [Fact]
    public void An_effect_added_to_a_piece_is_drawn_beside_the_units_model()
    {
        using var engine = NewEngine();
        var creature = OneCreature(engine);
        var sparkle = creature.revolverTarget!.SceneObject.AddComponent<Keykeepers.Platform.Effects.ParticleSystem>();
        var ring = creature.revolverTarget.SceneObject.AddComponent<MeshRenderer>();
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.True(DrawnFromModel(scene, creature.SceneObject));
        Assert.Contains(sparkle, scene.BillboardSources);
        Assert.Contains(ring, scene.Renderers);
    }

    [Fact]
    public void A_weapon_taken_into_the_hand_is_drawn_on_its_own_beside_the_units_model()
    {
        using var engine = NewEngine();
        var creature = OneCreature(engine);
        var weapon = WeaponTemplate.Build(engine, null);
        engine.Tick(1f / 60f);
        weapon.Transform.SetParent(creature.revolverTarget, worldPositionStays: false);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.True(DrawnFromModel(scene, creature.SceneObject));
        var held = weapon.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(held);
        foreach (var r in held) Assert.Contains(r, scene.Renderers);
        Assert.DoesNotContain(scene.Renderers, r => r.Look != null);
    }

    [Fact]
    public void A_destroyed_or_parked_unit_is_not_drawn_and_a_unit_taken_out_again_is_drawn_from_its_model()
    {
        using var engine = NewEngine();
        var parked = OneCreature(engine).SceneObject;
        var gone = OneCreature(engine).SceneObject;
        var pool = engine.CreateObject("Pool");
        pool.SetActive(false);
        parked.Transform.SetParent(pool.Transform, worldPositionStays: true);
        engine.Destroy(gone);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.Empty(scene.Units);
        Assert.Empty(scene.Renderers);
        Assert.Equal(1, Drawables.Of(engine).Looks.Live);

        // Handed out again at another place: drawn from the model, there.
        parked.Transform.SetParent(null, worldPositionStays: true);
        parked.Transform.Position = new Vector3(-4f, 0f, 3f);
        engine.Tick(1f / 60f);
        scene = Collected(engine);
        var (look, placement) = Assert.Single(scene.Units);
        Assert.Same(parked, look.SceneObject);
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 3f), placement.Translation) < 0.5f);
    }

    [Fact]
    public void A_unit_re_parented_under_a_moving_object_is_drawn_from_its_model_where_its_pieces_are()
    {
        using var engine = NewEngine();
        var unit = OneCreature(engine);
        var carrier = engine.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(3f, 1f, 0f);
        carrier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        unit.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        var (look, placement) = Assert.Single(scene.Units);
        var torso = Piece(unit.SceneObject, "Torso");
        var index = Array.IndexOf(look.Pieces.ToArray(), torso);
        Assert.True(Vector3.Distance(torso.DrawMatrix.Translation, (look.Model!.Pieces[index].Local * placement).Translation) < 1e-3f);
    }

    [Fact]
    public void Units_of_one_template_share_its_model_and_a_unit_built_otherwise_is_not_drawn_from_it()
    {
        using var engine = NewEngine();
        var a = OneCreature(engine).GetComponent<UnitLook>()!;
        var b = OneCreature(engine).GetComponent<UnitLook>()!;
        var enemy = EnemyTemplate.Build(engine, null).GetComponent<UnitLook>()!;
        Assert.Same(a.Model, b.Model);
        Assert.Same(CreatureTemplate.Model, a.Model);
        Assert.Same(EnemyTemplate.Model, enemy.Model);
        Assert.NotEqual(0, a.Model!.Pieces.Length);

        // Something else claiming to be a creature: its pieces are not the model's, so it stays itself.
        var impostor = engine.CreateObject("Impostor");
        impostor.AddComponent<Animator>();
        Shapes.Add(engine, "Torso", Primitive.Cube, Palette.Blue, Vector3.Zero, Vector3.One, impostor.Transform);
        var look = impostor.AddComponent<UnitLook>();
        Assert.False(look.Bind(CreatureTemplate.Model));
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.False(DrawnFromModel(scene, impostor));
        Assert.Contains(scene.Renderers, r => r.SceneObject.Name == "Torso" && r.Transform.IsChildOf(impostor.Transform));
    }

    public static TheoryData<string, Action<Engine, SceneObject>> Unbindable => new()
    {
        { "a translucent piece", (e, root) => Shapes.Add(e, "Ghost", Primitive.Sphere, Palette.Blue with { A = 0.5f }, Vector3.Zero, Vector3.One, root.Transform) },
        { "an inactive piece", (e, root) => Shapes.Add(e, "Spare", Primitive.Sphere, Palette.Blue, Vector3.Zero, Vector3.One, root.Transform).SceneObject.SetActive(false) },
        { "a renderer on the root", (e, root) => root.AddComponent<MeshRenderer>() },
    };

    [Theory]
    [MemberData(nameof(Unbindable))]
    public void Only_a_root_over_opaque_untextured_pieces_can_be_a_model(string what, Action<Engine, SceneObject> add)
    {
        using var engine = NewEngine();
        var root = engine.CreateObject("Thing");
        root.AddComponent<Animator>();
        Shapes.Add(engine, "Core", Primitive.Sphere, Palette.Gold, Vector3.Zero, Vector3.One, root.Transform);
        add(engine, root);
        var look = root.AddComponent<UnitLook>();
        Assert.False(look.Bind(new UnitModel("Thing")), what);
        Assert.Null(look.Model);
        engine.Tick(1f / 60f);
        Assert.Empty(Collected(engine).Units);
    }
}
