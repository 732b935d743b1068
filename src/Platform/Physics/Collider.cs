using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static. A trigger reports overlaps instead of pushing.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;
    bool _isTrigger;
    bool _enabled = true;
    int _shapeVersion = -1;
    bool _shapeDirty = true;
    Shape _shape;

    internal int Id = -1;
    internal int ListIndex = -1;
    internal Transform? ResolvedParent;
    internal bool WasLive;
    internal int QueryStamp;
    internal int QuerySlot = -1;
    internal Bounds BroadBounds;
    /// <summary>Filed by the navigation as ground an agent walks around; its moves tell the navigation.</summary>
    internal bool InNavGround;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Engine.Physics.OnColliderChanged(this); } }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Id >= 0) Engine.Physics.NoteChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in its local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Sliding friction coefficient; a pair uses the geometric mean of both.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Share of the approach speed given back on impact (0 = no bounce); a pair uses the larger.</summary>
    public float Bounciness { get; set; }

    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsLive => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed && Id >= 0;

    /// <summary>World-space box around the shape, from the current transform.</summary>
    public Bounds Bounds => CurrentShape.Bounds;

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape.ClosestPoint(point);

    internal ref readonly Shape CurrentShape
    {
        get
        {
            RefreshShape();
            return ref _shape;
        }
    }

    /// <summary>The shape as last rebuilt, without asking the transform again.</summary>
    internal ref readonly Shape StepShape => ref _shape;

    protected internal override void OnAttached()
    {
        Transform.AddCollider(this);
        Engine.Physics.Register(this);
    }

    protected internal override void OnDetached()
    {
        Transform.RemoveCollider(this);
        Engine.Physics.Unregister(this);
    }

    /// <summary>Rebuilds the world shape when the transform or a shape setting changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var version = Transform.Version;
        if (!_shapeDirty && version == _shapeVersion) return false;
        _shape = BuildShape();
        _shapeVersion = version;
        _shapeDirty = false;
        return true;
    }

    private protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        if (Id < 0) return;
        Engine.Physics.NoteMoved(this);
        // The step keeps a sphere's settings packed beside its transform: they must be read again.
        Engine.Physics.NoteChanged(this);
    }

    private protected abstract Shape BuildShape();

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
