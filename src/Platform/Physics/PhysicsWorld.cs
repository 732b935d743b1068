using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// The fixed-step physics of one engine: bodies, colliders, triggers and queries.
/// One step: bodies take in outside moves, requested moves, gravity, forces and drag; shapes
/// follow their transforms; the broad phase finds overlapping pairs; contacts are solved and
/// bodies integrated; slow bodies fall asleep; trigger enters and exits are sent last.
/// Trigger rule: a pair reports only when one side is a trigger and at least one side has a
/// body (kinematic counts); two colliders without bodies never report. Queries see colliders
/// where their transforms are now.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;
    const float SpeculativeMargin = 0.02f;

    readonly Engine _engine;
    readonly List<Collider> _colliders = new();
    readonly List<Collider?> _byId = new();
    readonly Stack<int> _freeIds = new();
    // Ids let go since the last step began, then those let go in the step before: an id is handed
    // out again only after a whole step in which no pair could still name the old collider.
    List<int> _releasedNow = new();
    List<int> _releasedBefore = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _liveStatics = new();
    readonly ItemList<int> _liveBodyColliders = new();
    // By collider slot: what the pair checks read, and the shape as gathered, side by side in
    // memory instead of inside collider objects spread over the heap.
    StepCollider[] _step = new StepCollider[64];
    Shape[] _shapes = new Shape[64];
    readonly List<Bounds> _staticChanges = new();
    readonly List<Contact> _contacts = new();
    readonly uint[] _ignoredLayers = new uint[32];
    readonly Broadphase _broadphase;
    readonly ContactSolver _solver = new();
    readonly TriggerPairs _triggers;
    readonly PhysicsQueries _queries;
    bool _staticsDirty = true;
    bool _attachmentsDirty = true;
    int _seenHierarchyVersion;

    internal PhysicsWorld(Engine engine, float cellSize = 2f)
    {
        _engine = engine;
        _broadphase = new Broadphase(cellSize);
        _triggers = new TriggerPairs(_byId);
        _queries = new PhysicsQueries(new QueryGrid(_colliders, cellSize));
    }

    public Engine Engine => _engine;
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Below these speeds (units/s, radians/s) for <see cref="SleepDelay"/> seconds a body falls asleep.</summary>
    public float SleepLinearThreshold { get; set; } = 0.05f;
    public float SleepAngularThreshold { get; set; } = 0.05f;
    public float SleepDelay { get; set; } = 0.25f;

    /// <summary>Contact passes per step; more gives firmer stacks at a linear cost.</summary>
    public int SolverIterations { get; set; } = 6;

    public int ColliderCount => _colliders.Count;

    /// <summary>The colliders in list order (the order queries answer in).</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Bumped whenever a collider comes or goes, changes kind or finds another body, so code that files colliders knows when to file again.</summary>
    internal int ColliderSetVersion { get; private set; }
    public int BodyCount => _bodies.Count;
    public int TriggerPairCount => _triggers.Count;

    /// <summary>Makes bodies and triggers on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            _engine.Log.Warning($"[Physics] layers must be 0..31, got {a} and {b}; collision matrix unchanged");
            return;
        }
        if (ignore) { _ignoredLayers[a] |= 1u << b; _ignoredLayers[b] |= 1u << a; }
        else { _ignoredLayers[a] &= ~(1u << b); _ignoredLayers[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>The first non-trigger collider along the ray, skipping any the ray starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        _queries.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public RaycastHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        _queries.Raycast(origin, direction, maxDistance, layerMask, out var hit) ? hit : null;

    /// <summary>Adds to <paramref name="results"/> every live collider touching the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        _queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var results = new List<Collider>();
        _queries.OverlapSphere(center, radius, results, layerMask, includeTriggers: true);
        return results.ToArray();
    }

    /// <summary>Adds to <paramref name="results"/> every live static, solid collider whose box overlaps <paramref name="area"/>.</summary>
    public int OverlapStatic(in Bounds area, List<Collider> results) => _queries.OverlapStatic(area, results);

    internal bool IgnoresLayers(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignoredLayers[a] & (1u << b)) != 0;

    internal void Register(Collider c)
    {
        c.Id = _freeIds.Count > 0 ? _freeIds.Pop() : _byId.Count;
        if (c.Id == _byId.Count) _byId.Add(c);
        else _byId[c.Id] = c;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        _queries.Grid.NoteMoved(c);
        _attachmentsDirty = true;
        _staticsDirty = true;
        ColliderSetVersion++;
    }

    internal void Unregister(Collider c)
    {
        if (c.Id < 0) return;
        if (c.AttachedRigidbody == null && c.WasLive) _staticChanges.Add(c.CurrentShape.Bounds);
        _byId[c.Id] = null;
        _queries.Grid.NoteRemoved(c);
        _releasedNow.Add(c.Id);
        RemoveAt(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.Id = -1;
        c.ListIndex = -1;
        c.AttachedRigidbody = null;
        _staticsDirty = true;
        ColliderSetVersion++;
    }

    internal void Register(Rigidbody body)
    {
        body.ListIndex = _bodies.Count;
        _bodies.Add(body);
        _attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.ListIndex < 0) return;
        RemoveAt(_bodies, body.ListIndex, static (x, i) => x.ListIndex = i);
        body.ListIndex = -1;
        _attachmentsDirty = true;
    }

    internal void OnColliderChanged()
    {
        _staticsDirty = true;
        ColliderSetVersion++;
    }

    internal void NoteMoved(Collider c)
    {
        _queries.Grid.NoteMoved(c);
        if (c.InNavGround) GroundMoved = true;
    }

    /// <summary>Set when a collider the navigation filed as ground moved or changed shape; the navigation clears it when it files again.</summary>
    internal bool GroundMoved { get; set; }

    /// <summary>Advances every body by one fixed step and reports trigger enters and exits.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        RecycleIds();
        ResolveAttachments();
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsLive) _bodies[i].BeginStep(dt, Gravity);
        GatherColliders(dt);
        if (_staticsDirty) RebuildStatics();
        _broadphase.Run(_liveBodyColliders);
        ClassifyPairs(dt);
        _solver.Solve(_contacts, dt, SolverIterations, _bodies.Count);
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsLive) _bodies[i].Integrate(dt);
        ContactSolver.PushOut(_contacts);
        FinishBodies(dt);
        _triggers.EndStep(_engine);
    }

    void RecycleIds()
    {
        for (var i = 0; i < _releasedBefore.Count; i++) _freeIds.Push(_releasedBefore[i]);
        _releasedBefore.Clear();
        (_releasedBefore, _releasedNow) = (_releasedNow, _releasedBefore);
    }

    void ResolveAttachments()
    {
        // Without a re-parenting anywhere since the last pass, every collider still has the parent
        // it was resolved with, and the pass would change nothing.
        var hierarchyVersion = _engine.HierarchyVersion;
        if (!_attachmentsDirty && hierarchyVersion == _seenHierarchyVersion) return;
        _seenHierarchyVersion = hierarchyVersion;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var parent = c.Transform.Parent;
            if (!_attachmentsDirty && parent == c.ResolvedParent) continue;
            c.ResolvedParent = parent;
            var body = FindBody(c.Transform);
            if (body == c.AttachedRigidbody) continue;
            if (c.AttachedRigidbody == null && c.WasLive) _staticChanges.Add(c.CurrentShape.Bounds);
            c.AttachedRigidbody = body;
            _staticsDirty = true;
            ColliderSetVersion++;
        }
        _attachmentsDirty = false;
    }

    static Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { ListIndex: >= 0 } body) return body;
        return null;
    }

    /// <summary>
    /// Sorts live colliders into statics and body colliders, refreshing their shapes and boxes, and
    /// notes what the pair checks need later in the step while the collider is at hand anyway.
    /// </summary>
    void GatherColliders(float dt)
    {
        _liveBodyColliders.Clear();
        var count = _colliders.Count;
        if (_step.Length < count)
        {
            _step = new StepCollider[Math.Max(count, _step.Length * 2)];
            _shapes = new Shape[_step.Length];
        }
        for (var i = 0; i < count; i++)
        {
            var c = _colliders[i];
            var live = c.IsLive;
            var body = c.AttachedRigidbody;
            ref var step = ref _step[i];
            step = new StepCollider { Layer = c.SceneObject.Layer, Id = c.Id, IsTrigger = c.IsTrigger };
            if (body == null || !body.IsLive) GatherStatic(c, live);
            else if (live) GatherBodyCollider(c, body, dt, ref step);
            if (live) Note(ref step, c.StepShape, i);
            c.WasLive = live;
        }
    }

    void Note(ref StepCollider step, in Shape shape, int slot)
    {
        _shapes[slot] = shape;
        // The same test that lets the segment distance take both ends as the closest points.
        step.IsPoint = shape.Kind == ShapeKind.Capsule && (shape.P1 - shape.P0).LengthSquared() < 1e-12f;
        step.Point = shape.P0;
        step.Radius = shape.Radius;
    }

    void GatherStatic(Collider c, bool live)
    {
        if (live == c.WasLive && (!live || !c.RefreshShape())) return;
        if (c.WasLive) _staticChanges.Add(c.BroadBounds);
        if (live)
        {
            c.BroadBounds = c.CurrentShape.Bounds;
            _staticChanges.Add(c.BroadBounds);
        }
        _staticsDirty = true;
    }

    void GatherBodyCollider(Collider c, Rigidbody body, float dt, ref StepCollider step)
    {
        c.RefreshShape();
        var speed = body.SolverVelocity.Length();
        step.Body = body.ListIndex + 1;
        step.Speed = speed;
        var reach = SpeculativeMargin;
        if (body.IsAwakeDynamic) reach += speed * dt;
        c.BroadBounds = c.StepShape.Bounds.Expanded(reach);
        _liveBodyColliders.Add(c.ListIndex, c.BroadBounds);
    }

    void RebuildStatics()
    {
        _liveStatics.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.WasLive || (c.AttachedRigidbody != null && c.AttachedRigidbody.IsLive)) continue;
            c.BroadBounds = c.CurrentShape.Bounds;
            _liveStatics.Add(c);
        }
        _broadphase.RebuildStatics(_liveStatics);
        WakeBodiesNear(_staticChanges);
        _staticChanges.Clear();
        _staticsDirty = false;
    }

    /// <summary>A body resting on something that moved or vanished must fall again.</summary>
    void WakeBodiesNear(List<Bounds> changes)
    {
        if (changes.Count == 0) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsSleeping) continue;
            var position = body.StepPosition;
            for (var k = 0; k < changes.Count; k++)
                if (changes[k].Expanded(1f).Contains(position) || TouchesColliders(body, changes[k])) { body.WakeUp(); break; }
        }
    }

    bool TouchesColliders(Rigidbody body, in Bounds area)
    {
        var area1 = area.Expanded(SpeculativeMargin * 2);
        for (var i = 0; i < _liveBodyColliders.Count; i++)
            if (_colliders[_liveBodyColliders.Items[i]].AttachedRigidbody == body && _liveBodyColliders.Bounds[i].Intersects(area1)) return true;
        return false;
    }

    void ClassifyPairs(float dt)
    {
        _triggers.BeginStep();
        _contacts.Clear();
        var pairs = _broadphase.Pairs;
        for (var i = 0; i < pairs.Length; i++) Classify(pairs[i].A, pairs[i].B, dt);
    }

    /// <summary>Reads only what <see cref="GatherColliders"/> noted this step, so a pair costs no visit to objects or transforms.</summary>
    void Classify(int slotA, int slotB, float dt)
    {
        ref readonly var a = ref _step[slotA];
        ref readonly var b = ref _step[slotB];
        if (a.Body == b.Body) return;
        if (IgnoresLayers(a.Layer, b.Layer)) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Between two spheres this is what the narrow phase works out, without reading the shapes.
            float overlap;
            if (a.IsPoint && b.IsPoint) overlap = (b.Point - a.Point).Length() - a.Radius - b.Radius;
            else Narrowphase.Separation(_shapes[slotA], _shapes[slotB], out _, out overlap, out _);
            if (overlap < 0) _triggers.Add(a.Id, b.Id);
            return;
        }
        Narrowphase.Separation(_shapes[slotA], _shapes[slotB], out var normal, out var separation, out _);
        var speedA = a.Speed;
        var speedB = b.Speed;
        if (separation > SpeculativeMargin + (speedA + speedB) * dt) return;
        var bodyA = a.Body == 0 ? null : _bodies[a.Body - 1];
        var bodyB = b.Body == 0 ? null : _bodies[b.Body - 1];
        WakeOnHit(bodyA, bodyB, speedA, separation);
        WakeOnHit(bodyB, bodyA, speedB, separation);
        if (!(bodyA?.IsAwakeDynamic ?? false) && !(bodyB?.IsAwakeDynamic ?? false)) return;
        Collider colliderA = _colliders[slotA], colliderB = _colliders[slotB];
        _contacts.Add(new Contact
        {
            A = bodyA,
            B = bodyB,
            Normal = normal,
            Separation = separation,
            Friction = MathF.Sqrt(MathF.Max(0f, colliderA.Friction * colliderB.Friction)),
            Restitution = MathF.Max(colliderA.Bounciness, colliderB.Bounciness),
        });
    }

    /// <summary>A sleeping body wakes when something moving faster than the sleep threshold reaches it.</summary>
    void WakeOnHit(Rigidbody? mover, Rigidbody? other, float moverSpeed, float separation)
    {
        if (mover == null || other == null || !other.IsSleeping || other.IsKinematic) return;
        if (mover.IsSleeping || moverSpeed <= SleepLinearThreshold) return;
        if (mover.IsKinematic && separation > 0) return;
        other.WakeUp();
    }

    void FinishBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.NeedsFinish || !body.IsLive) continue;
            body.WriteTransform();
            body.UpdateSleep(dt, SleepLinearThreshold, SleepAngularThreshold, SleepDelay);
        }
    }

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
