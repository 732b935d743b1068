using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Navigation;

/// <summary>
/// Walks its object to a destination on the floor plane it stands on (its height never changes),
/// around static colliders (not those of other enabled agents) and apart from other agents. It moves every frame, in Update, on game
/// time: speed changes by at most <see cref="Acceleration"/> per second, it brakes to stop at
/// <see cref="StoppingDistance"/>, and turns to face where it walks at <see cref="AngularSpeed"/>.
/// A destination that moves less than <see cref="RepathDistance"/> only moves the path's end; a
/// bigger move plans again. Agents keep at least the sum of their radii apart: the one that
/// moves steps out of the others, unless that would put it inside a static collider.
/// While enabled, what its step reads lives in the navigation's packed slot (see
/// <see cref="NavCrowd"/>); the agent keeps its path and tuning for when it is not.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Room for a path round a few obstacles from the start, so re-plans in play rarely grow it.
    readonly List<Vector3> _corners = new(8);
    internal int WorldIndex = -1;
    NavCrowd? _crowd;
    int _next;
    // The path's end followed a moving destination in the packed slot only; the list hears of it when read.
    bool _endMoved;
    Vector3 _velocity;
    Vector3 _plannedGoal;
    float _speed = 3.5f;
    float _acceleration = 8f;
    float _angularSpeed = 120f;
    float _radius = 0.5f;
    float _height = 2f;
    float _stoppingDistance;
    bool _updateRotation = true;
    bool _isStopped;

    public float Speed
    {
        get => _speed;
        set { _speed = value; Retune(); }
    }

    public float Acceleration
    {
        get => _acceleration;
        set { _acceleration = value; Retune(); }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set { _angularSpeed = value; Retune(); }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (WorldIndex >= 0) _crowd!.Resized(WorldIndex, value);
        }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Retune(); }
    }

    public float StoppingDistance
    {
        get => _stoppingDistance;
        set { _stoppingDistance = value; Retune(); }
    }

    public bool UpdateRotation
    {
        get => _updateRotation;
        set { _updateRotation = value; Retune(); }
    }

    public float RepathDistance { get; set; } = 0.5f;

    /// <summary>While true the agent keeps its path but slows to a stand.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set { _isStopped = value; Retune(); }
    }

    public Vector3 Destination { get; private set; }
    public bool HasPath => WorldIndex >= 0 ? _crowd!.HasPath(WorldIndex) : _corners.Count > 0;
    public Vector3 Velocity => WorldIndex >= 0 ? _crowd!.VelocityAt(WorldIndex) : _velocity;
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            SyncEnd();
            return _corners;
        }
    }

    /// <summary>Along the path from here to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            SyncEnd();
            var total = 0f;
            var from = Transform.Position;
            for (var i = WorldIndex >= 0 ? _crowd!.NextAt(WorldIndex) : _next; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - from).Length();
                from = _corners[i];
            }
            return total;
        }
    }

    // What the packed slot starts from when the agent is enabled, and gets back when disabled.
    internal List<Vector3> CornerList => _corners;
    internal Vector3 StoredVelocity => _velocity;
    internal int StoredNext { get => _next; set => _next = value; }

    protected override void OnEnable()
    {
        _crowd = Engine.Navigation.Crowd;
        Engine.Navigation.Add(this);
    }

    protected override void OnDisable()
    {
        SyncEnd();
        Engine.Navigation.Remove(this);
        _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (WorldIndex >= 0) _crowd!.Step(this);
    }

    /// <summary>Plans a path to <paramref name="target"/>; false (and a log line) when no way out of here exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Engine.Log.Warning($"[Nav] '{Name}' was sent to {target}; destination ignored");
            return false;
        }
        Destination = target;
        // A re-plan beyond this frame's budget waits for a later call; the path's end follows the
        // target meanwhile, as for a small move.
        if (HasPath && (Flat(target - _plannedGoal).Length() <= RepathDistance || !Engine.Navigation.TakeReplan(Time.FrameCount)))
        {
            // Every frame for a chased target: the packed slot alone is written, not the list.
            var end = new Vector3(target.X, Transform.Position.Y, target.Z);
            if (WorldIndex >= 0)
            {
                _crowd!.SetLastCorner(WorldIndex, end);
                _endMoved = true;
            }
            else _corners[^1] = end;
            return true;
        }
        return Plan(target);
    }

    public void ResetPath()
    {
        _endMoved = false;
        _corners.Clear();
        _next = 0;
        if (WorldIndex >= 0) _crowd!.SetCorners(WorldIndex, _corners, 0);
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, standing, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        if (WorldIndex >= 0) _crowd!.Warp(WorldIndex, position);
        else Transform.Position = position;
        return true;
    }

    bool Plan(Vector3 target)
    {
        _endMoved = false;
        _next = 0;
        _plannedGoal = target;
        var ok = Engine.Navigation.Planner.Plan(Transform.Position, target, Radius, Height, _corners, Transform);
        if (WorldIndex >= 0) _crowd!.SetCorners(WorldIndex, _corners, 0);
        if (!ok) Engine.Log.Warning($"[Nav] '{Name}' found no free ground around {Transform.Position}");
        return ok;
    }

    void SyncEnd()
    {
        if (!_endMoved) return;
        _endMoved = false;
        if (WorldIndex >= 0 && _corners.Count > 0) _corners[^1] = _crowd!.LastCorner(WorldIndex);
    }

    void Retune()
    {
        if (WorldIndex >= 0) _crowd!.Tune(WorldIndex, this);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
