using System.Numerics;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// Placement of a scene object. Axes follow the mobile-engine convention: +X right, +Y up,
/// +Z forward (left-handed); rotations are quaternions, Euler angles are degrees applied Z, X, then Y.
/// World values are cached and recomputed only after this transform or a parent changed.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    // Most transforms are leaves: they share one empty list, never written, until a first child.
    static readonly List<Transform> NoChildren = new(0);
    List<Transform> _children = NoChildren;
    // Mirrors _children.Count, so marking a leaf dirty does not reach into the list.
    int _childCount;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    // The matrix and world rotation are stale.
    bool _dirty = true;
    // The colliders and children have heard of a change that no one has read since: a further
    // change has nothing to tell them. Any read of the world placement clears it, as reading
    // the physics queries' colliders does, so the next change is told again; a root's world
    // place and rotation are read without the matrix, which waits for whoever needs it.
    bool _told = true;
    // Every child is dirty and none has been cleaned since: a change of this transform then has
    // nothing to tell them (a child's version counts its dirty spells, as a grandchild's already did).
    bool _childrenDirty;

    public Transform? Parent => _parent;

    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or a parent; the renderer uses it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>The running world and local turns of this transform (see the tween engine's Turn), found without a table.</summary>
    internal Tweening.TweenCore? Turn;
    internal Tweening.TweenCore? LocalTurn;

    /// <summary>Set with its object's destroyed flag, so packed passes over transforms need not visit the object.</summary>
    internal bool Destroyed;

    /// <summary>Enabled navigation agents on this transform's object: its colliders (and those below) are a walker's, not ground obstacles.</summary>
    internal int AgentCount;

    /// <summary>Colliders on this transform's object; while there are any, every change tells the physics queries.</summary>
    internal int ColliderCount;
    // Those colliders in the order they were added (the object's component order): the first
    // apart, as most objects have one, so a change reaches it without a pass over every component.
    Physics.Collider? _collider;
    List<Physics.Collider>? _moreColliders;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            // At the root the world place is the local one: read without rebuilding the matrix,
            // so a unit that moves and turns in a frame has it rebuilt once, by whoever needs it.
            // Adding zero turns -0 into +0, as the matrix's translation does: the same to the bit.
            if (_parent == null)
            {
                _told = false;
                return _localPosition + Vector3.Zero;
            }
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
            {
                _told = false;
                return _localRotation;
            }
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale ignoring any skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, up);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        SceneObject.Engine.OnHierarchyChanged();

        if (worldPositionStays)
        {
            _localPosition = parent == null ? position : Vector3.Transform(position, Inverse(parent.LocalToWorld));
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.Name == childName) return child;
        return null;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    internal void DetachFromParentForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        SceneObject.Engine.OnHierarchyChanged();
    }

    void MarkDirty()
    {
        Version++;
        _dirty = true;
        // Already told: every transform below is dirty (a child is only cleaned through its
        // parent), and the physics queries heard of it then. Walking the subtree again for each
        // further change before anyone looks would only repeat that.
        if (_told) return;
        _told = true;
        if (ColliderCount > 0) NoteCollidersMoved();
        // The navigation keeps its agents' places packed; a move it did not make itself is news.
        if (AgentCount > 0) Engine.Navigation.TransformMoved(this);
        MarkChildrenDirty();
    }

    void NoteCollidersMoved()
    {
        var physics = Engine.Physics;
        if (_collider is { Id: >= 0 }) physics.NoteMoved(_collider);
        if (_moreColliders == null) return;
        for (var i = 0; i < _moreColliders.Count; i++)
            if (_moreColliders[i].Id >= 0) physics.NoteMoved(_moreColliders[i]);
    }

    internal void AddCollider(Physics.Collider collider)
    {
        ColliderCount++;
        if (_collider == null) _collider = collider;
        else (_moreColliders ??= new List<Physics.Collider>()).Add(collider);
    }

    internal void RemoveCollider(Physics.Collider collider)
    {
        ColliderCount--;
        if (_collider == collider)
        {
            _collider = null;
            if (_moreColliders is not { Count: > 0 }) return;
            _collider = _moreColliders[0];
            _moreColliders.RemoveAt(0);
        }
        else _moreColliders?.Remove(collider);
    }

    void MarkChildrenDirty()
    {
        if (_childCount == 0 || _childrenDirty) return;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        _childrenDirty = true;
    }

    void AddChild(Transform child)
    {
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>(4);
        _children.Add(child);
        _childCount = _children.Count;
        _childrenDirty = false;
    }

    void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childCount = _children.Count;
    }

    void Refresh()
    {
        _told = false;
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _parent._childrenDirty = false;
        }
        _dirty = false;
    }

    static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }

    static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
