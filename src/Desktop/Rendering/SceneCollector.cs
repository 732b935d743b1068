using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Gathers what the 3D pass draws this frame into reused lists, from the scene's lists of
/// drawables (<see cref="Drawables"/>, in the order they were attached) rather than a walk over
/// every scene object. A unit (<see cref="UnitLook"/>) shown this frame is listed once, with its
/// model and where its root is drawn under its pose: its pieces are the model's, not objects.
/// Packed sources (<see cref="IInstanceSource"/>) add their copies as they are. The floor planes,
/// the blob shadows and the renderers with a translucent material are listed on the way, so the
/// later passes need not look at every renderer again.
/// </summary>
public sealed class SceneCollector
{
    public List<MeshRenderer> Renderers { get; } = new(256);
    public List<IBillboardSource> BillboardSources { get; } = new(16);

    /// <summary>Opaque copies read from packed state (the footprints), drawn with the batched renderers.</summary>
    public List<MeshInstance> Instances { get; } = new(256);

    /// <summary>Units drawn from their model: the look, its model and where the model is drawn this frame.</summary>
    public List<(UnitLook Look, UnitModel Model, Matrix4x4 Placement)> Units { get; } = new(64);

    /// <summary>
    /// The blob shadows: where each caster stands and its lossy scale (a unit drawn from its model
    /// has them from its root and the model, without its pieces' world matrices).
    /// </summary>
    public List<(Vector3 Position, Vector3 Scale)> Shadows { get; } = new(64);

    /// <summary>Renderers with at least one translucent material.</summary>
    public List<MeshRenderer> Translucent { get; } = new(16);

    /// <summary>The heights of the floor planes.</summary>
    public List<float> Floors { get; } = new(16);

    /// <summary>The first active camera and light, in the order they were attached.</summary>
    public Camera? Camera { get; private set; }
    public Light? Light { get; private set; }

    public void Collect(Engine engine)
    {
        Renderers.Clear();
        BillboardSources.Clear();
        Instances.Clear();
        Units.Clear();
        Shadows.Clear();
        Translucent.Clear();
        Floors.Clear();
        var drawables = Drawables.Of(engine);
        Camera = First(drawables.Cameras);
        Light = First(drawables.Lights);
        var looks = drawables.Looks;
        for (var i = 0; i < looks.Count; i++)
            if (looks[i] is { } look) Consider(look);
        var renderers = drawables.Renderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is { } r) Consider(r);
        var sources = drawables.BillboardSources;
        for (var i = 0; i < sources.Count; i++)
            if (sources[i] is { } b && b is not Behaviour { IsActiveAndEnabled: false } && (b is not Component c || Shown(c))) BillboardSources.Add(b);
        var instanced = drawables.InstanceSources;
        for (var i = 0; i < instanced.Count; i++) instanced[i]?.CollectInstances(Instances);
    }

    static bool Shown(Component c) => c.SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    static T? First<T>(AttachedList<T> list) where T : Component
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } item && Shown(item)) return item;
        return null;
    }

    void Consider(MeshRenderer r)
    {
        if (!r.Visible || !Shown(r)) return;
        Renderers.Add(r);
        if (r.BlobShadow) Shadows.Add((r.Transform.Position, r.Transform.LossyScale));
        if (r.Mesh == Primitive.Plane) Floors.Add(r.Transform.Position.Y);
        var materials = r.Materials;
        for (var m = 0; m < materials.Length; m++)
            if (materials[m] is { } material && material.Color.A < 0.999f)
            {
                Translucent.Add(r);
                break;
            }
    }

    /// <summary>
    /// Lists a shown unit as one copy of its model at its root's posed matrix, with its blob
    /// shadows, when the placement can be drawn so (the instanced shader turns normals by the
    /// matrix itself: no shear, no uneven scale); otherwise its pieces go in as packed copies.
    /// </summary>
    void Consider(UnitLook look)
    {
        if (!look.Visible || look.Model is not { } model || !Shown(look)) return;
        var root = look.Transform;
        var placement = look.Poser is { IsDestroyed: false, IsActiveAndEnabled: true } animator ? PlacementOf(animator) : root.LocalToWorld;
        if (Conformal(placement)) Units.Add((look, model, placement));
        else AddPieces(model, placement, Instances);
        var pieces = model.Pieces;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!pieces[i].BlobShadow) continue;
            Shadows.Add((Vector3.Transform(pieces[i].Local.Translation, root.LocalToWorld), root.LossyScale * pieces[i].Scale));
        }
    }

    /// <summary>Every piece of <paramref name="model"/> placed by <paramref name="placement"/>, as packed copies drawn with the batched renderers.</summary>
    internal static void AddPieces(UnitModel model, in Matrix4x4 placement, List<MeshInstance> into)
    {
        var pieces = model.Pieces;
        for (var i = 0; i < pieces.Length; i++) into.Add(new MeshInstance(pieces[i].Mesh, pieces[i].Color, pieces[i].Local * placement));
    }

    /// <summary>Where the animator's root is drawn this frame: its world matrix under the pose. A piece's placement under the root times this is its draw matrix.</summary>
    internal static Matrix4x4 PlacementOf(Animator animator)
    {
        var root = animator.Transform.LocalToWorld;
        var pose = animator.Pose;
        return pose == AnimatorPose.Identity ? root : pose.ToMatrix() * root;
    }

    static bool Conformal(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var xx = x.LengthSquared();
        var tolerance = xx * 1e-3f;
        return xx > 1e-12f && MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance &&
               MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance;
    }
}
