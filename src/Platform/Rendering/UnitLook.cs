using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// On a unit's root: which <see cref="UnitModel"/> the unit is, bound by its template once the
/// pieces are built. The unit's objects stay scene objects (the game and its tests find, move
/// and hash them as ever); the look remembers what they were at binding, so the renderer can
/// tell in one flat pass over them whether the unit still looks exactly like its model
/// (<see cref="Intact"/>) and then draw it as one copy of the model. Anything hung on it since
/// (a weapon in the hand) is drawn on its own; a piece changed, hidden, moved, re-parented or
/// destroyed makes the unit be drawn piece by piece until it is as it was.
/// </summary>
public sealed class UnitLook : Component
{
    Node[] _nodes = [];
    MeshRenderer[] _renderers = [];

    /// <summary>The model bound; null when the unit's pieces could not be one (or none was bound).</summary>
    public UnitModel? Model { get; private set; }

    /// <summary>The animator on the root that poses the unit (found when bound); the model is drawn under its pose.</summary>
    public Animation.Animator? Poser { get; private set; }

    /// <summary>The renderers of the model's pieces, in the model's order.</summary>
    public ReadOnlySpan<MeshRenderer> Pieces => _renderers;

    /// <summary>
    /// Makes this unit one of <paramref name="model"/>: every renderer below the root is an opaque,
    /// untextured, visible piece on an active object (other components may be there: they are not
    /// drawn as the model). Otherwise, or when the pieces are not the model's as first read, the
    /// unit stays unbound (drawn piece by piece) and false is returned.
    /// </summary>
    public bool Bind(UnitModel model)
    {
        Unbind();
        var nodes = new List<Node> { Node.Of(Transform) };
        var renderers = new List<MeshRenderer>();
        var pieces = new List<ModelPiece>();
        var root = Transform;
        foreach (var component in SceneObject.Components)
            if (component is MeshRenderer) return false;
        if (Gather(root, Matrix4x4.Identity, Vector3.One, nodes, renderers, pieces) < 0) return false;
        var read = pieces.ToArray();
        if (!model.Settle(read).AsSpan().SequenceEqual(read)) return false;
        _nodes = nodes.ToArray();
        _renderers = renderers.ToArray();
        foreach (var r in _renderers) r.Look = this;
        Poser = GetComponent<Animation.Animator>();
        Model = model;
        return true;
    }

    /// <summary>
    /// Reads the pieces below <paramref name="parent"/>, keeping as nodes only the objects that
    /// place a piece (the pieces' own and those above them: where nothing is drawn, nothing needs
    /// watching). -1 when something below cannot be a model's, else how many pieces there are.
    /// </summary>
    static int Gather(Transform parent, in Matrix4x4 parentLocal, Vector3 parentScale, List<Node> nodes, List<MeshRenderer> renderers,
        List<ModelPiece> pieces)
    {
        var found = 0;
        for (var c = 0; c < parent.ChildCount; c++)
        {
            var t = parent.GetChild(c);
            var obj = t.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) return -1;
            var local = Local(t) * parentLocal;
            var scale = parentScale * t.LocalScale;
            var at = nodes.Count;
            nodes.Add(Node.Of(t));
            var own = 0;
            foreach (var component in obj.Components)
            {
                if (component is not MeshRenderer r) continue;
                if (!r.Visible || !UnitModel.CanBePiece(r)) return -1;
                renderers.Add(r);
                pieces.Add(new ModelPiece(r.Mesh, r.Color, local, r.BlobShadow, scale));
                own++;
            }
            var below = Gather(t, local, scale, nodes, renderers, pieces);
            if (below < 0) return -1;
            // Nothing drawn at or below it: the node (the last one added) need not be watched.
            if (own + below == 0) nodes.RemoveAt(at);
            found += own + below;
        }
        return found;
    }

    /// <summary>
    /// Whether the unit still looks exactly like its model this frame: every object below the
    /// root where it was (same parent, place, turn, scale, active) and every piece as bound
    /// (visible, same primitive, colour and shadow). Objects or components added since (a weapon
    /// in the hand) do not count: they are drawn as the scene's own.
    /// </summary>
    public bool Intact()
    {
        if (Model == null) return false;
        var nodes = _nodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            ref readonly var node = ref nodes[i];
            var t = node.Transform;
            var obj = t.SceneObject;
            if (obj.IsDestroyed) return false;
            // The root moves and turns as the unit does. An object taken away shows as its parent
            // changed or as destroyed; one hung on, or a component added, is drawn through its own list.
            if (i == 0) continue;
            if (!obj.ActiveSelf || t.Parent != node.Parent || t.LocalPosition != node.Position || t.LocalRotation != node.Rotation ||
                t.LocalScale != node.Scale) return false;
        }
        var pieces = Model.Pieces;
        var renderers = _renderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            ref readonly var piece = ref pieces[i];
            // One untextured material of the bound colour (opaque, as every bound colour is).
            if (!r.Attached || !r.Visible || r.Mesh != piece.Mesh || r.BlobShadow != piece.BlobShadow ||
                r.Materials is not [{ Texture: null } material] || material.Color != piece.Color) return false;
        }
        return true;
    }

    protected internal override void OnAttached() => Drawables.Of(Engine).Looks.Add(this);

    protected internal override void OnDetached()
    {
        Drawables.Of(Engine).Looks.Remove(this);
        Unbind();
    }

    void Unbind()
    {
        foreach (var r in _renderers)
            if (r.Look == this) r.Look = null;
        _renderers = [];
        _nodes = [];
        Poser = null;
        Model = null;
    }

    /// <summary>Scale, then rotation, then translation, as the transform builds its own.</summary>
    static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    readonly record struct Node(Transform Transform, Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Node Of(Transform t) => new(t, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
    }
}

