using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// Draws one primitive with the object's transform, posed by the animator above it, once per
/// material slot, in slot order (a second slot is a pass over the first). A new renderer has one
/// material of its own.
/// </summary>
public sealed class MeshRenderer : Component, IAttachedSlot
{
    int IAttachedSlot.AttachedSlot { get; set; } = -1;

    Material?[] _materials = [new Material(Color.White)];
    Animator? _animator;
    int _animatorVersion = -1;

    public Primitive Mesh { get; set; } = Primitive.Cube;

    /// <summary>The material slots; empty draws nothing. Null slots are skipped.</summary>
    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>The first material's colour (clear without one); setting it with no slot gives the renderer a material.</summary>
    public Color Color
    {
        get => _materials.Length > 0 && _materials[0] is { } m ? m.Color : Color.Clear;
        set
        {
            if (_materials.Length == 0) _materials = [new Material(value)];
            else if (_materials[0] is { } m) m.Color = value;
            else _materials[0] = new Material(value);
        }
    }
    public bool Visible { get; set; } = true;

    protected internal override void OnAttached() => Drawables.Of(Engine).Renderers.Add(this);

    protected internal override void OnDetached() => Drawables.Of(Engine).Renderers.Remove(this);

    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool BlobShadow { get; set; }

    /// <summary>
    /// Where the unit mesh is drawn: the object's world matrix under the pose of the nearest
    /// animator at or above it (when that animator is enabled); the transform itself never moves.
    /// </summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var world = Transform.LocalToWorld;
            var animator = PosingAnimator();
            return animator == null || !animator.IsActiveAndEnabled ? world : world * animator.WorldPose;
        }
    }

    /// <summary>Bounds of the unit mesh in local space (a mesh collider may use them).</summary>
    public (Vector3 Center, Vector3 Size) LocalBounds => Mesh switch
    {
        Primitive.Plane => (Vector3.Zero, new Vector3(10, 0, 10)),
        Primitive.Capsule => (Vector3.Zero, new Vector3(1, 2, 1)),
        Primitive.Cylinder => (Vector3.Zero, new Vector3(1, 2, 1)),
        _ => (Vector3.Zero, Vector3.One),
    };

    // Found again only when the scene's hierarchy (or its set of animators) changed, not per frame.
    Animator? PosingAnimator()
    {
        var version = Engine.HierarchyVersion;
        if (version == _animatorVersion) return _animator;
        _animatorVersion = version;
        return _animator = GetComponentInParent<Animator>();
    }
}
