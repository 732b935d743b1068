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
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Beyond this much stepping aside in one frame the agent may reach agents the neighbour
    // search did not look at, and looks at all of them instead.
    const float SeparationSlack = 0.5f;

    // Room for a path round a few obstacles from the start, so re-plans in play rarely grow it.
    readonly List<Vector3> _corners = new(8);
    internal int WorldIndex = -1;
    int _next;
    Vector3 _plannedGoal;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (WorldIndex >= 0) Engine.Navigation.Resized(this);
        }
    }

    float _radius = 0.5f;
    public float Height { get; set; } = 2f;
    public float StoppingDistance { get; set; }
    public bool UpdateRotation { get; set; } = true;
    public float RepathDistance { get; set; } = 0.5f;

    /// <summary>While true the agent keeps its path but slows to a stand.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath => _corners.Count > 0;
    public Vector3 Velocity { get; private set; }
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Along the path from here to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var total = 0f;
            var from = Transform.Position;
            for (var i = _next; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - from).Length();
                from = _corners[i];
            }
            return total;
        }
    }

    protected override void OnEnable() => Engine.Navigation.Add(this);

    protected override void OnDisable()
    {
        Engine.Navigation.Remove(this);
        Velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        var position = Transform.Position;
        var desired = DesiredVelocity(position);
        Velocity = MoveTowards(Velocity, desired, Acceleration * dt);
        var next = KeepApart(position + Velocity * dt);
        next.Y = position.Y;
        next = OutOfObstacles(next, position);
        Transform.Position = next;
        // Read back: what a neighbour reading the transform would have found.
        Engine.Navigation.Moved(this, Transform.Position);
        Turn(dt);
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
            _corners[^1] = new Vector3(target.X, Transform.Position.Y, target.Z);
            return true;
        }
        return Plan(target);
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, standing, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        Transform.Position = position;
        Engine.Navigation.Moved(this, Transform.Position);
        return true;
    }

    bool Plan(Vector3 target)
    {
        _next = 0;
        _plannedGoal = target;
        var ok = Engine.Navigation.Planner.Plan(Transform.Position, target, Radius, Height, _corners, Transform);
        if (!ok) Engine.Log.Warning($"[Nav] '{Name}' found no free ground around {Transform.Position}");
        return ok;
    }

    Vector3 DesiredVelocity(Vector3 position)
    {
        if (!HasPath || IsStopped) return Vector3.Zero;
        while (_next < _corners.Count - 1 && Flat(_corners[_next] - position).Length() < MathF.Max(0.1f, Radius * 0.5f)) _next++;
        var remaining = RemainingDistance;
        var toGo = remaining - StoppingDistance;
        var toCorner = Flat(_corners[_next] - position);
        if (toGo <= 0.01f || toCorner.LengthSquared() < 1e-8f) return Vector3.Zero;
        // Brake so that the remaining deceleration exactly stops us at the stopping distance.
        var speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * toGo));
        speed = MathF.Min(speed, toGo / MathF.Max(Time.DeltaTime, 1e-4f));
        return Vector3.Normalize(toCorner) * speed;
    }

    /// <summary>
    /// Steps out of every agent the new position overlaps and drops the part of the velocity that
    /// presses into it, so two agents sent to one spot stand side by side instead of pushing.
    /// </summary>
    Vector3 KeepApart(Vector3 next)
    {
        var navigation = Engine.Navigation;
        var velocity = Velocity;
        var near = navigation.Near(this, next, SeparationSlack, Time.FrameCount);
        var pushed = next;
        for (var i = 0; i < near.Count; i++) pushed = StepApart(pushed, navigation, near[i]);
        if (Flat(pushed - next).Length() <= SeparationSlack) return pushed;
        Velocity = velocity;
        pushed = next;
        for (var i = 0; i < navigation.Agents.Count; i++)
            if (i != WorldIndex) pushed = StepApart(pushed, navigation, i);
        return pushed;
    }

    /// <summary>Steps out of agent <paramref name="other"/> (a list index), dropping the part of the velocity that presses into it.</summary>
    Vector3 StepApart(Vector3 next, NavWorld navigation, int other)
    {
        var away = Flat(next - navigation.PositionAt(other));
        var distance = away.Length();
        var overlap = Radius + navigation.RadiusAt(other) - distance;
        if (overlap <= 0) return next;
        var direction = distance > 1e-4f ? away / distance : Vector3.Normalize(new Vector3(SceneObject.Id % 7 - 3, 0, 1));
        next += direction * overlap;
        var pressing = Vector3.Dot(Velocity, direction);
        if (pressing < 0) Velocity -= direction * pressing;
        return next;
    }

    /// <summary>
    /// Neither a push by others nor the agent's own momentum may carry it into a static collider:
    /// a step that ends nearer than the clearance paths keep, and nearer than where the agent
    /// stands now, slides along the obstacle instead, and the velocity loses what pressed into
    /// it. One that stands inside already may still be pushed out.
    /// </summary>
    Vector3 OutOfObstacles(Vector3 next, Vector3 position)
    {
        var navigation = Engine.Navigation;
        var keep = Radius * NavGridPlanner.Clearance;
        var there = navigation.Clearance(next, Radius, Height, Transform, out var away);
        if (there >= keep) return next;
        var here = navigation.Clearance(position, Radius, Height, Transform, out _);
        if (there >= here) return next;
        var inward = Vector3.Dot(next - position, away);
        var pressing = Vector3.Dot(Velocity, away);
        if (pressing < 0) Velocity -= away * pressing;
        if (inward >= 0) return position;
        var slid = next - away * inward;
        return Keeps(navigation.Clearance(slid, Radius, Height, Transform, out _), keep, here) ? slid : position;
    }

    static bool Keeps(float clearance, float keep, float here) => clearance >= keep || clearance >= here;

    void Turn(float dt)
    {
        var flat = Flat(Velocity);
        if (!UpdateRotation || flat.LengthSquared() < 0.01f) return;
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(flat), AngularSpeed * dt);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-6f ? target : current + delta * (maxDelta / length);
    }
}
