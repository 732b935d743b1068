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
    // By collider slot, kept between steps: what the pair checks read, the shape as last read,
    // the broad-phase box and whether the collider is live and on a live body, side by side in
    // memory instead of inside collider objects spread over the heap. Written only for colliders
    // something changed (their slots noted in _noted) and for those of bodies that move or change state.
    StepCollider[] _step = new StepCollider[64];
    Shape[] _shapes = new Shape[64];
    Bounds[] _broad = new Bounds[64];
    Bounds[] _shapeBox = new Bounds[64];
    SlotState[] _state = new SlotState[64];
    bool[] _fresh = new bool[64];
    // Slots noted since the last step, and why (0: not noted); a slot may be listed twice, its note read once.
    readonly List<int> _noted = new();
    byte[] _note = new byte[64];
    // A sphere's transform and settings, so a moved sphere's shape is made without visiting its collider; null for other shapes.
    Transform?[] _sphereTransform = new Transform?[64];
    Vector3[] _sphereCenter = new Vector3[64];
    float[] _sphereRadius = new float[64];
    bool _gatherAll = true;
    // This step's live bodies that integrate (awake and dynamic, also once woken in the step) and
    // that write their transform back, so the step's later passes visit no other body.
    readonly List<Rigidbody> _awakeBodies = new();
    readonly List<Rigidbody> _finishBodies = new();
    // By body slot (list index + 1), as the last step's start left them.
    float[] _bodySpeed = new float[64];
    bool[] _bodyAwake = new bool[64];
    bool[] _bodyChanged = new bool[64];
    // Slots of the live statics whose box moved this step while they stayed live statics.
    readonly List<(int Slot, Bounds Box)> _staticMoves = new();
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
        EnsureSlots(_colliders.Count);
        _state[c.ListIndex] = SlotState.Off;
        _note[c.ListIndex] = 0;
        _queries.Grid.NoteMoved(c);
        NoteChanged(c);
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
        MoveSlot(_colliders.Count - 1, c.ListIndex);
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
        // Bodies after it in the list moved to other slots, which their colliders' state names.
        _gatherAll = true;
    }

    internal void OnColliderChanged(Collider c)
    {
        _staticsDirty = true;
        ColliderSetVersion++;
        if (c.Id >= 0) NoteChanged(c);
    }

    /// <summary>The collider's transform or shape changed: its shape must be read again before the next step.</summary>
    internal void NoteMoved(Collider c)
    {
        _queries.Grid.NoteMoved(c);
        if (c.InNavGround) GroundMoved = true;
        var slot = c.ListIndex;
        if (slot < 0 || _note[slot] != 0) return;
        _note[slot] = MovedNote;
        _noted.Add(slot);
    }

    /// <summary>Something the step reads of the collider besides its transform changed (enabled, active, layer, trigger, body, shape settings).</summary>
    internal void NoteChanged(Collider c)
    {
        var slot = c.ListIndex;
        if (slot < 0) return;
        if (_note[slot] == 0) _noted.Add(slot);
        _note[slot] = ChangedNote;
    }

    const byte MovedNote = 1;
    const byte ChangedNote = 2;

    void EnsureSlots(int count)
    {
        if (_step.Length >= count) return;
        var size = Math.Max(count, _step.Length * 2);
        Array.Resize(ref _step, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _broad, size);
        Array.Resize(ref _shapeBox, size);
        Array.Resize(ref _state, size);
        Array.Resize(ref _fresh, size);
        Array.Resize(ref _note, size);
        Array.Resize(ref _sphereTransform, size);
        Array.Resize(ref _sphereCenter, size);
        Array.Resize(ref _sphereRadius, size);
    }

    /// <summary>The packed state follows a collider the list moves into another slot.</summary>
    void MoveSlot(int from, int to)
    {
        _step[to] = _step[from];
        _shapes[to] = _shapes[from];
        _broad[to] = _broad[from];
        _shapeBox[to] = _shapeBox[from];
        _state[to] = _state[from];
        _fresh[to] = _fresh[from];
        _sphereTransform[to] = _sphereTransform[from];
        _sphereCenter[to] = _sphereCenter[from];
        _sphereRadius[to] = _sphereRadius[from];
        _note[to] = _note[from];
        // Listed under its old slot: listed again under the new one.
        if (_note[to] != 0 && to != from) _noted.Add(to);
        _state[from] = SlotState.Off;
        _note[from] = 0;
        _sphereTransform[from] = null;
    }

    /// <summary>Set when a collider the navigation filed as ground moved or changed shape; the navigation clears it when it files again.</summary>
    internal bool GroundMoved { get; set; }

    /// <summary>Advances every body by one fixed step and reports trigger enters and exits.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        RecycleIds();
        ResolveAttachments();
        BeginBodies(dt);
        GatherColliders(dt);
        AfterGather?.Invoke(dt);
        if (_staticsDirty) RebuildStatics();
        else if (_staticMoves.Count > 0) MoveStatics();
        ClassifyPairs(dt);
        _solver.Solve(_contacts, dt, SolverIterations, _bodies.Count);
        for (var i = 0; i < _awakeBodies.Count; i++) _awakeBodies[i].Integrate(dt);
        ContactSolver.PushOut(_contacts);
        FinishBodies(dt);
        _awakeBodies.Clear();
        _finishBodies.Clear();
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
            NoteChanged(c);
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
    /// Takes in outside moves and this step's requested moves and forces of every live body, and
    /// notes which bodies' colliders need their speed and box written again: those moving or
    /// awake, and those whose state changed since the last step.
    /// </summary>
    void BeginBodies(float dt)
    {
        var slots = _bodies.Count + 1;
        if (_bodySpeed.Length < slots)
        {
            var size = Math.Max(slots, _bodySpeed.Length * 2);
            Array.Resize(ref _bodySpeed, size);
            Array.Resize(ref _bodyAwake, size);
            Array.Resize(ref _bodyChanged, size);
        }
        _awakeBodies.Clear();
        _finishBodies.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var slot = i + 1;
            if (!body.IsLive)
            {
                _bodyChanged[slot] = false;
                continue;
            }
            body.BeginStep(dt, Gravity);
            var awake = body.IsAwakeDynamic;
            if (awake) _awakeBodies.Add(body);
            if (body.NeedsFinish) _finishBodies.Add(body);
            var speed = body.SolverVelocity.Length();
            _bodyChanged[slot] = awake || speed != 0f || awake != _bodyAwake[slot] || speed != _bodySpeed[slot];
            _bodyAwake[slot] = awake;
            _bodySpeed[slot] = speed;
        }
    }

    /// <summary>
    /// Brings the packed state of the colliders up to date: every collider after a change of the
    /// body list, otherwise only those noted since the last step (moved, or changed in something
    /// else the step reads), then the speed and box of every collider on a body that needs it;
    /// then lists the live colliders on bodies in slot order for the broad phase.
    /// </summary>
    void GatherColliders(float dt)
    {
        var count = _colliders.Count;
        EnsureSlots(count);
        if (_gatherAll)
        {
            for (var i = 0; i < count; i++) Gather(_colliders[i], i);
            for (var i = 0; i < _noted.Count; i++) _note[_noted[i]] = 0;
            _gatherAll = false;
        }
        else
        {
            for (var i = 0; i < _noted.Count; i++)
            {
                var slot = _noted[i];
                if (slot >= count) continue;
                var note = _note[slot];
                if (note == 0) continue;
                _note[slot] = 0;
                if (note == ChangedNote) Gather(_colliders[slot], slot);
                else GatherMoved(slot);
            }
        }
        _noted.Clear();
        _liveBodyColliders.Clear();
        for (var i = 0; i < count; i++)
        {
            if (_state[i] != SlotState.OnBody) continue;
            ref var step = ref _step[i];
            if (_fresh[i] || _bodyChanged[step.Body])
            {
                _fresh[i] = false;
                var speed = _bodySpeed[step.Body];
                step.Speed = speed;
                var reach = SpeculativeMargin;
                if (_bodyAwake[step.Body]) reach += speed * dt;
                _broad[i] = _shapeBox[i].Expanded(reach);
            }
            _liveBodyColliders.Add(i, _broad[i]);
        }
    }

    /// <summary>Run right after the colliders' state is brought up to date in each step (tests compare it with <see cref="PackedMismatch"/>).</summary>
    internal Action<float>? AfterGather;

    /// <summary>
    /// The first slot whose packed state differs from what reading its collider afresh gives, as
    /// text, or null: what the notes missed. Only for tests; reads shapes, so it may rebuild them.
    /// </summary>
    internal string? PackedMismatch(float dt)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var live = c.IsLive;
            var body = c.AttachedRigidbody is { IsLive: true } b ? b : null;
            var state = !live ? SlotState.Off : body == null ? SlotState.Static : SlotState.OnBody;
            if (state != _state[i]) return $"{c.Name}: {_state[i]}, now {state}";
            if (!live) continue;
            ref readonly var step = ref _step[i];
            if (step.Layer != c.SceneObject.Layer || step.Id != c.Id || step.IsTrigger != c.IsTrigger || step.Body != (body == null ? 0 : body.ListIndex + 1))
                return $"{c.Name}: layer, id, trigger or body differ";
            ref readonly var shape = ref c.CurrentShape;
            if (!SameShape(shape, _shapes[i]) || step.Point != shape.P0 || step.Radius != shape.Radius) return $"{c.Name}: shape {_shapes[i].Bounds}, now {shape.Bounds}";
            if (body == null)
            {
                if (!SameBox(c.BroadBounds, shape.Bounds)) return $"{c.Name}: static box {c.BroadBounds}, now {shape.Bounds}";
                continue;
            }
            var speed = body.SolverVelocity.Length();
            var reach = SpeculativeMargin + (body.IsAwakeDynamic ? speed * dt : 0f);
            if (step.Speed != speed || !SameBox(_broad[i], shape.Bounds.Expanded(reach))) return $"{c.Name}: speed {step.Speed}, now {speed}; box {_broad[i]}";
        }
        return null;
    }

    static bool SameShape(in Shape a, in Shape b) =>
        a.Kind == b.Kind && a.Center == b.Center && a.P0 == b.P0 && a.P1 == b.P1 && a.Radius == b.Radius &&
        a.AxisX == b.AxisX && a.AxisY == b.AxisY && a.AxisZ == b.AxisZ && a.Half == b.Half && SameBox(a.Bounds, b.Bounds);

    /// <summary>Reads everything the step needs of one collider into its slot.</summary>
    void Gather(Collider c, int slot)
    {
        var live = c.IsLive;
        var body = c.AttachedRigidbody;
        ref var step = ref _step[slot];
        step = new StepCollider { Layer = c.SceneObject.Layer, Id = c.Id, IsTrigger = c.IsTrigger };
        if (body == null || !body.IsLive)
        {
            GatherStatic(c, live, slot);
            _state[slot] = live ? SlotState.Static : SlotState.Off;
        }
        else if (live)
        {
            c.RefreshShape();
            step.Body = body.ListIndex + 1;
            _state[slot] = SlotState.OnBody;
            _fresh[slot] = true;
        }
        else _state[slot] = SlotState.Off;
        if (live) Note(ref step, c.StepShape, slot);
        c.WasLive = live;
        if (c is SphereCollider sphere)
        {
            _sphereTransform[slot] = c.Transform;
            _sphereCenter[slot] = sphere.Center;
            _sphereRadius[slot] = sphere.Radius;
        }
        else _sphereTransform[slot] = null;
    }

    /// <summary>Only the transform changed: nothing but the shape is read again; a sphere's on a body without visiting its collider.</summary>
    void GatherMoved(int slot)
    {
        switch (_state[slot])
        {
            case SlotState.OnBody:
                _fresh[slot] = true;
                if (_sphereTransform[slot] is { } transform)
                {
                    var shape = SphereCollider.Build(transform, _sphereCenter[slot], _sphereRadius[slot]);
                    Note(ref _step[slot], shape, slot);
                    return;
                }
                // Copied whether or not this call rebuilt it: a query may have done so since.
                var c = _colliders[slot];
                c.RefreshShape();
                Note(ref _step[slot], c.StepShape, slot);
                return;
            case SlotState.Static:
                var s = _colliders[slot];
                GatherStatic(s, live: true, slot);
                Note(ref _step[slot], s.StepShape, slot);
                return;
            default:
                // Not live: read in full once it is (enabling or activating it notes it again).
                return;
        }
    }

    void Note(ref StepCollider step, in Shape shape, int slot)
    {
        _shapes[slot] = shape;
        _shapeBox[slot] = shape.Bounds;
        // The same test that lets the segment distance take both ends as the closest points.
        step.IsPoint = shape.Kind == ShapeKind.Capsule && (shape.P1 - shape.P0).LengthSquared() < 1e-12f;
        step.Point = shape.P0;
        step.Radius = shape.Radius;
    }

    void GatherStatic(Collider c, bool live, int slot)
    {
        // A query may have rebuilt the shape since the last step: then the box it was filed
        // with tells that it moved.
        if (live == c.WasLive && (!live || (!c.RefreshShape() && SameBox(c.StepShape.Bounds, c.BroadBounds)))) return;
        if (c.WasLive) _staticChanges.Add(c.BroadBounds);
        if (live)
        {
            c.BroadBounds = c.CurrentShape.Bounds;
            _staticChanges.Add(c.BroadBounds);
            // A static that stays live and only moved can be refiled alone.
            if (c.WasLive)
            {
                _staticMoves.Add((slot, c.BroadBounds));
                return;
            }
        }
        _staticsDirty = true;
    }

    static bool SameBox(in Bounds a, in Bounds b) => a.Min == b.Min && a.Max == b.Max;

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
        _staticMoves.Clear();
        _staticsDirty = false;
    }

    /// <summary>Only live statics moved: each is refiled alone, unless one no longer fits the grid as it was built.</summary>
    void MoveStatics()
    {
        for (var i = 0; i < _staticMoves.Count; i++)
        {
            var (slot, box) = _staticMoves[i];
            if (_broadphase.MoveStatic(slot, box)) continue;
            RebuildStatics();
            return;
        }
        WakeBodiesNear(_staticChanges);
        _staticChanges.Clear();
        _staticMoves.Clear();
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
                if (changes[k].Expanded(1f).Contains(position) || TouchesColliders(body, changes[k])) { Wake(body); break; }
        }
    }

    bool TouchesColliders(Rigidbody body, in Bounds area)
    {
        var area1 = area.Expanded(SpeculativeMargin * 2);
        for (var i = 0; i < _liveBodyColliders.Count; i++)
            if (_colliders[_liveBodyColliders.Items[i]].AttachedRigidbody == body && _liveBodyColliders.Bounds[i].Intersects(area1)) return true;
        return false;
    }

    /// <summary>Runs the broad phase, each pair classified as it is found (the order the pairs are found in is the order of contacts and trigger events).</summary>
    void ClassifyPairs(float dt)
    {
        _triggers.BeginStep();
        _contacts.Clear();
        var classifier = new Classifier(this, dt);
        _broadphase.Run(_liveBodyColliders, ref classifier);
    }

    readonly struct Classifier(PhysicsWorld world, float dt) : Broadphase.IPairSink
    {
        public void Add(int a, int b) => world.Classify(a, b, dt);
    }

    /// <summary>Reads only the packed state <see cref="GatherColliders"/> brought up to date, so a pair costs no visit to objects or transforms.</summary>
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
            else if (a.IsPoint && _shapes[slotB].Kind == ShapeKind.Box) overlap = Narrowphase.SphereBox(a.Point, a.Radius, _shapes[slotB]);
            else if (b.IsPoint && _shapes[slotA].Kind == ShapeKind.Box) overlap = Narrowphase.SphereBox(b.Point, b.Radius, _shapes[slotA]);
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
        Wake(other);
    }

    /// <summary>Wakes a sleeping body in the step, before integration: a live dynamic one then moves this step too.</summary>
    void Wake(Rigidbody body)
    {
        body.WakeUp();
        if (body.IsAwakeDynamic && body.IsLive) _awakeBodies.Add(body);
    }

    void FinishBodies(float dt)
    {
        for (var i = 0; i < _finishBodies.Count; i++)
        {
            var body = _finishBodies[i];
            body.WriteTransform();
            body.UpdateSleep(dt, SleepLinearThreshold, SleepAngularThreshold, SleepDelay);
        }
    }

    enum SlotState : byte
    {
        /// <summary>Not live: in no pair.</summary>
        Off,
        /// <summary>Live, without a live body: filed with the statics.</summary>
        Static,
        /// <summary>Live, on a live body: in the broad phase of every step.</summary>
        OnBody,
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
