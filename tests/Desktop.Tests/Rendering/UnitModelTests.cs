/*
 * Builds units in a windowless engine, ticks it, and compares what a scene collector gathers with
 * where the unit's pieces belong. The collector sorts its findings into lists: whole units with a
 * model and placement, single instances, mesh renderers and shadows. The reference is mostly a
 * probe, a real scene object hung under the unit's root with a piece's local transform, whose draw
 * matrix must equal the piece's matrix times the unit's placement. Changes to a unit are generally
 * followed by a tick before collecting again, because poses and removals are checked as they stand
 * after a frame.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Content.Tools;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// A unit's pieces are its template's declared model, not scene objects: the renderer draws the
/// model once per shown unit at the root's matrix under its animator's pose, exactly where the
/// same piece hung on the unit as an object would be drawn, and draws nothing of a unit that is
/// hidden, switched off, parked or destroyed.
/// </summary>
public class UnitModelTests
{
    static Engine NewEngine() => new(new EngineOptions { Log = new Log { WriteToConsole = false } });

    /// <summary>
    /// The default spot is away from the origin on two axes, so a placement that lost the unit's
    /// position would not match by accident. The unit has lived through one tick when it is
    /// returned.
    /// </summary>
    static Creature OneCreature(Engine engine, Vector3? at = null)
    {
        var creature = engine.Instantiate(CreatureTemplate.Prefab, at ?? new Vector3(1f, 0f, 2f), Quaternion.Identity);
        engine.Tick(1f / 60f);
        return creature;
    }

    /// <summary>
    /// Each call gathers into a new collector, so a test that changes a unit must call this again
    /// to see the effect.
    /// </summary>
    static SceneCollector Collected(Engine engine)
    {
        var scene = new SceneCollector();
        scene.Collect(engine);
        return scene;
    }

    /// <summary>
    /// Looks only at the whole-unit list; pieces handed over as single instances do not count here
    /// and need their own check.
    /// </summary>
    static bool DrawnFromModel(SceneCollector scene, SceneObject unit) => scene.Units.Any(u => u.Look.SceneObject == unit);

    /// <summary>
    /// Compares all 16 entries with an absolute tolerance of 0.001, so translation is held as
    /// tightly as rotation and scale.
    /// </summary>
    static void Near(in Matrix4x4 expected, in Matrix4x4 actual, string what)
    {
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-3f, $"{what}: [{row},{col}] {actual[row, col]} instead of {expected[row, col]}");
    }

    /// <summary>An object under the unit's root placed as <paramref name="piece"/> is: the scene's own way of drawing it.</summary>
    static MeshRenderer AsObject(SceneObject unit, in ModelPiece piece)
    {
        // A transform holds scale, rotation and position separately, so the piece's matrix has to
        // split into those three. A sheared matrix would not, and fails here rather than giving a
        // misplaced probe.
        Assert.True(Matrix4x4.Decompose(piece.Local, out var scale, out var turn, out var at));
        var probe = Shapes.Add(unit.Engine, "Probe", piece.Mesh, piece.Color, at, scale, unit.Transform);
        probe.Transform.LocalRotation = turn;
        return probe;
    }

    /// <summary>
    /// One frame catches the crowd as it starts; 45 and 200 frames give the creatures time to be
    /// walking.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 45)]
    [InlineData(false, 200)]
    [InlineData(true, 45)]
    public void A_unit_is_drawn_from_its_model_where_its_pieces_hung_on_it_as_objects_would_be(bool enemies, int frames)
    {
        using var engine = NewEngine();
        CrowdScene.Build(engine, 12, enemies);
        for (var i = 0; i < frames; i++) engine.Tick(1f / 60f);
        var model = enemies ? EnemyTemplate.Model : CreatureTemplate.Model;
        var looks = Collected(engine).Units;
        Assert.Equal(12, looks.Count);
        // Every piece of every unit as an object under its root, drawn the scene's way (posed by the unit's animator).
        var probes = looks.Select(u => model.Pieces.ToArray().Select(p => AsObject(u.Look.SceneObject, p)).ToArray()).ToArray();
        // Collected again now that the probes exist. Probes are matched to units by index, so both
        // collections must list the units in the same order.
        var scene = Collected(engine);
        var posed = 0;
        for (var u = 0; u < scene.Units.Count; u++)
        {
            var (look, drawn, placement) = scene.Units[u];
            Assert.Same(model, drawn);
            Assert.Same(model, look.Model);
            if (look.Poser!.Pose != AnimatorPose.Identity) posed++;
            var pieces = drawn.Pieces;
            // With row vectors the left matrix applies first: the piece is set within the unit,
            // then the unit, pose included, is set in the world.
            for (var i = 0; i < pieces.Length; i++) Near(probes[u][i].DrawMatrix, pieces[i].Local * placement, $"unit {u} piece {i}");
        }
        // Without this the comparison could pass with identity poses alone and prove nothing about
        // posing. It applies to the creature runs of 45 and 200 frames.
        if (!enemies && frames > 30) Assert.True(posed > 0, "the walking crowd should be caught mid-step");
        // A unit is its root alone (the probes aside): no piece objects, no hand until it holds something.
        var unit = scene.Units[0].Look.Transform;
        // The probes are the only children expected, one per piece, so any extra child means the
        // unit carries objects of its own.
        Assert.Equal(model.Pieces.Length, unit.ChildCount);
    }

    [Fact]
    public void A_weapon_in_the_hand_is_drawn_posed_with_the_unit_in_its_palm()
    {
        using var engine = NewEngine();
        var creature = OneCreature(engine);
        Assert.Null(creature.revolverTarget);
        var weapon = WeaponTemplate.Build(engine, null);
        weapon.Transform.Position = creature.Transform.Position + new Vector3(0.5f, 0f, 0.5f);
        // Held as the game holds it once frozen: its body no longer falls.
        var body = weapon.GetComponent<Keykeepers.Platform.Physics.Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        creature.SetWeapon(weapon.GetComponent<Weapon>()!);
        // Walking gives the unit a pose other than identity, so a weapon that followed only the
        // root would end up out of place.
        creature.animController!.SetBool(Creature.IS_WALK, true);
        for (var i = 0; i < 90; i++) engine.Tick(1f / 60f);
        // The hand was made as the weapon was taken, where the template puts it.
        Assert.Same(creature.revolverTarget, weapon.Transform.Parent);
        Assert.Same(creature.Transform, creature.revolverTarget!.Parent);
        Assert.Equal(CreatureTemplate.HandAt, creature.revolverTarget.LocalPosition);

        var scene = Collected(engine);
        var (look, model, placement) = Assert.Single(scene.Units);
        Assert.NotEqual(AnimatorPose.Identity, look.Poser!.Pose);
        var held = weapon.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(held);
        foreach (var r in held) Assert.Contains(r, scene.Renderers);
        // The weapon sits in the hand, which is where the model's palm is drawn: its hull is drawn
        // where the model's placement, pose and all, puts the hand plus the hull's own offset.
        var palm = model.Pieces[^1];
        // The palm is found as the model's last piece; appending another piece to the creature's
        // model breaks this lookup.
        Assert.Equal(CreatureTemplate.HandAt, palm.Local.Translation);
        var hull = held.First(r => r.SceneObject.Name == "Hull");
        // Adding the two offsets is right only while the weapon sits at the hand's origin and
        // neither adds a turn or scale of its own.
        var expected = Vector3.Transform(CreatureTemplate.HandAt + hull.Transform.LocalPosition, placement);
        Assert.True(Vector3.Distance(expected, hull.DrawMatrix.Translation) < 1e-3f, $"{hull.DrawMatrix.Translation} instead of {expected}");
    }

    /// <summary>
    /// Each row holds a label for failure messages, an action that hides a unit and one that undoes
    /// it. The two must be exact opposites, since the test expects the unit drawn again after the
    /// second.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, Action<SceneObject>> NotShown => new()
    {
        { "its look hidden", u => u.GetComponent<UnitLook>()!.Visible = false, u => u.GetComponent<UnitLook>()!.Visible = true },
        { "switched off", u => u.SetActive(false), u => u.SetActive(true) },
        {
            "parked under an inactive pool", u =>
            {
                // The unit's own active flag stays on; only its inactive parent keeps it from
                // being shown.
                var pool = u.Engine.CreateObject("Pool");
                pool.SetActive(false);
                u.Transform.SetParent(pool.Transform, worldPositionStays: true);
            },
            u => u.Transform.SetParent(null, worldPositionStays: true)
        },
        { "its model taken away", u => u.GetComponent<UnitLook>()!.Model = null, u => u.GetComponent<UnitLook>()!.Bind(CreatureTemplate.Model) },
    };

    [Theory]
    [MemberData(nameof(NotShown))]
    public void A_unit_not_shown_draws_nothing_not_even_its_shadow_and_is_drawn_again_once_shown(string how, Action<SceneObject> hide, Action<SceneObject> show)
    {
        using var engine = NewEngine();
        var unit = OneCreature(engine).SceneObject;
        // The second unit stays visible throughout, so a collector that simply returned nothing
        // would fail.
        var other = OneCreature(engine, new Vector3(-3f, 0f, 0f)).SceneObject;
        Assert.Equal(2, Collected(engine).Shadows.Count);

        hide(unit);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.False(DrawnFromModel(scene, unit), how);
        Assert.True(DrawnFromModel(scene, other), how);
        Assert.Single(scene.Shadows);
        // Rules out the hidden unit's pieces coming through as single instances instead.
        Assert.Empty(scene.Instances);

        show(unit);
        engine.Tick(1f / 60f);
        scene = Collected(engine);
        Assert.True(DrawnFromModel(scene, unit), how + ", shown again");
        Assert.Equal(2, scene.Shadows.Count);
    }

    [Fact]
    public void A_destroyed_unit_draws_nothing_and_leaves_the_scenes_list()
    {
        using var engine = NewEngine();
        var gone = OneCreature(engine).SceneObject;
        var kept = OneCreature(engine, new Vector3(-3f, 0f, 0f)).SceneObject;
        // Fetched before the destruction, because the last check reads the look's model
        // afterwards.
        var look = gone.GetComponent<UnitLook>()!;
        engine.Destroy(gone);
        engine.Tick(1f / 60f);
        var scene = Collected(engine);
        Assert.Same(kept, Assert.Single(scene.Units).Look.SceneObject);
        Assert.Single(scene.Shadows);
        Assert.Equal(1, Drawables.Of(engine).Looks.Live);
        Assert.Null(look.Model);
    }

    [Fact]
    public void A_unit_parked_and_handed_out_again_elsewhere_is_drawn_there_as_built()
    {
        using var engine = NewEngine();
        var creature = OneCreature(engine);
        creature.animController!.SetBool(Creature.IS_WALK, true);
        // Twenty frames of walking leave the unit in motion when it is parked, so a leftover pose
        // could show up after it is handed out again.
        for (var i = 0; i < 20; i++) engine.Tick(1f / 60f);
        var pool = engine.CreateObject("Pool");
        pool.SetActive(false);
        creature.Transform.SetParent(pool.Transform, worldPositionStays: true);
        creature.animController.SetBool(Creature.IS_WALK, false);
        engine.Tick(1f / 60f);
        Assert.Empty(Collected(engine).Units);

        creature.Transform.SetParent(null, worldPositionStays: true);
        creature.Transform.SetPositionAndRotation(new Vector3(-4f, 0f, 3f), Rotations.Euler(0f, 90f, 0f));
        // These 60 ticks are one simulated second. A walk that took longer to fade would still
        // leave a pose and fail the identity check below.
        for (var i = 0; i < 60; i++) engine.Tick(1f / 60f);
        var (look, model, placement) = Assert.Single(Collected(engine).Units);
        Assert.Same(CreatureTemplate.Model, model);
        // The walk has faded out: the unit stands unposed where it was put.
        Assert.Equal(AnimatorPose.Identity, look.Poser!.Pose);
        Near(creature.Transform.LocalToWorld, placement, "placement");
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 3f), placement.Translation) < 1e-4f);
    }

    [Fact]
    public void A_unit_re_parented_under_a_moving_object_is_drawn_where_its_root_now_is()
    {
        using var engine = NewEngine();
        var unit = OneCreature(engine);
        var carrier = engine.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(3f, 1f, 0f);
        carrier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The unit keeps its local offset instead of its world position, so the carrier's position
        // and turn both move it.
        unit.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        engine.Tick(1f / 60f);
        var probe = AsObject(unit.SceneObject, CreatureTemplate.Model.Pieces[0]);
        var (_, model, placement) = Assert.Single(Collected(engine).Units);
        Near(probe.DrawMatrix, model.Pieces[0].Local * placement, "torso under the carrier");

        carrier.Transform.Position += new Vector3(0f, 0f, 5f);
        engine.Tick(1f / 60f);
        (_, model, placement) = Assert.Single(Collected(engine).Units);
        Near(probe.DrawMatrix, model.Pieces[0].Local * placement, "torso, carrier moved");
        // The offset (1, 0, 2) turned by 0.7 radians puts the unit near z = 0.9, and the carrier's
        // move brings it to about 5.9. A stale placement would stay below 4.
        Assert.True(placement.Translation.Z > 4f);
    }

    [Fact]
    public void A_unit_given_another_model_is_drawn_as_that_model_from_the_next_frame()
    {
        using var engine = NewEngine();
        var look = OneCreature(engine).GetComponent<UnitLook>()!;
        look.Model = EnemyTemplate.Model;
        // No tick comes between the new model and the collection, so the collector has to read the
        // model the look holds now.
        var scene = Collected(engine);
        Assert.Same(EnemyTemplate.Model, Assert.Single(scene.Units).Model);
        Assert.Same(look.Poser, look.GetComponent<Animator>());
        // The enemy's torso casts the shadow now, from its own height and size.
        var (at, scale) = Assert.Single(scene.Shadows);
        Assert.Equal(EnemyTemplate.Model.Pieces[0].Scale, scale);
        // The 0.7 is the enemy torso's height above its root, written out by hand; raising that
        // piece in the template means changing it here too.
        Assert.True(Vector3.Distance(look.Transform.Position + new Vector3(0f, 0.7f, 0f), at) < 1e-4f);
    }

    [Fact]
    public void A_unit_is_posed_by_whichever_animator_its_root_has_now()
    {
        using var engine = NewEngine();
        // A bare object with only a look, so no template supplies an animator.
        var root = engine.CreateObject("Unit");
        var look = root.AddComponent<UnitLook>();
        look.Bind(CreatureTemplate.Model);
        engine.Tick(1f / 60f);
        Assert.Null(look.Poser);
        Near(root.Transform.LocalToWorld, Assert.Single(Collected(engine).Units).Placement, "unposed without an animator");

        // An animator added after the look was bound poses it from then on.
        var animator = root.AddComponent<Animator>();
        // The animator must be told which flag means walking before setting that flag can give it
        // a pose.
        animator.WalkParameter = Creature.IS_WALK;
        animator.SetBool(Creature.IS_WALK, true);
        for (var i = 0; i < 20; i++) engine.Tick(1f / 60f);
        Assert.Same(animator, look.Poser);
        Assert.NotEqual(AnimatorPose.Identity, animator.Pose);
        // The pose comes first in the product, so it moves the unit in its own space before the
        // root places it in the world.
        Near(animator.Pose.ToMatrix() * root.Transform.LocalToWorld, Assert.Single(Collected(engine).Units).Placement, "posed");

        engine.Destroy(animator);
        engine.Tick(1f / 60f);
        Assert.Null(look.Poser);
        Near(root.Transform.LocalToWorld, Assert.Single(Collected(engine).Units).Placement, "its animator destroyed");
    }

    [Fact]
    public void A_unit_scaled_unevenly_has_its_pieces_drawn_as_copies_where_its_objects_would_be()
    {
        using var engine = NewEngine();
        var unit = OneCreature(engine);
        unit.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        unit.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        engine.Tick(1f / 60f);
        var probes = CreatureTemplate.Model.Pieces.ToArray().Select(p => AsObject(unit.SceneObject, p)).ToArray();
        var scene = Collected(engine);
        // An unevenly scaled root takes the unit off the whole-unit list; its pieces arrive as
        // instances, each with a finished world matrix.
        Assert.Empty(scene.Units);
        var copies = scene.Instances;
        Assert.Equal(probes.Length, copies.Count);
        // Compared by index, so the copies must keep the order of the model's pieces.
        for (var i = 0; i < probes.Length; i++)
        {
            Assert.Equal((probes[i].Mesh, probes[i].Color), (copies[i].Mesh, copies[i].Color));
            Near(probes[i].DrawMatrix, copies[i].World, $"piece {i}");
        }
    }

    [Fact]
    public void Units_of_one_template_share_its_model_and_their_shadow_is_the_torsos()
    {
        using var engine = NewEngine();
        var a = OneCreature(engine).GetComponent<UnitLook>()!;
        var b = OneCreature(engine, new Vector3(4f, 0f, 0f)).GetComponent<UnitLook>()!;
        var enemy = EnemyTemplate.Build(engine, null).GetComponent<UnitLook>()!;
        Assert.Same(CreatureTemplate.Model, a.Model);
        Assert.Same(a.Model, b.Model);
        Assert.Same(EnemyTemplate.Model, enemy.Model);
        var torso = CreatureTemplate.Model.Pieces[0];
        Assert.True(torso.BlobShadow);
        Assert.Equal(1, CreatureTemplate.Model.Pieces.ToArray().Count(p => p.BlobShadow));
        // Takes the first shadow to be that of the first unit made, so this depends on the
        // collector keeping creation order.
        var shadow = Collected(engine).Shadows.First();
        Assert.Equal(torso.Scale, shadow.Scale);
        Assert.True(Vector3.Distance(a.Transform.Position + torso.Local.Translation, shadow.Position) < 1e-4f);
    }

    /// <summary>
    /// Each row spoils one property of an otherwise ordinary piece: alpha 0.5, an infinite x, or
    /// NaN on all three scale axes. Making such a piece must not throw, as the refusal is expected
    /// from the model's constructor.
    /// </summary>
    public static TheoryData<string, ModelPiece> Refused => new()
    {
        { "a translucent piece", ModelPiece.At(Primitive.Sphere, Palette.Blue with { A = 0.5f }, Vector3.Zero, Vector3.One) },
        { "a piece placed at infinity", ModelPiece.At(Primitive.Sphere, Palette.Blue, new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.One) },
        { "a piece scaled by NaN", ModelPiece.At(Primitive.Sphere, Palette.Blue, Vector3.Zero, new Vector3(float.NaN)) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_model_of_pieces_the_opaque_pass_cannot_draw_is_refused(string what, ModelPiece piece)
    {
        // The sound piece goes first, so a constructor that checked only the first piece would let
        // the bad one through.
        var good = ModelPiece.At(Primitive.Cube, Palette.Gold, Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentException>(() => new UnitModel(what, good, piece));
    }
}
