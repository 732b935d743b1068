using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// A body moved by the physics step. Dynamic bodies fall, take forces and are pushed by contacts;
/// kinematic bodies move only where they are told (<see cref="MovePosition"/> or their transform)
/// and push dynamic ones. The colliders on its object and below it move with it.
/// A dynamic body that stays slow for <see cref="PhysicsWorld.SleepDelay"/> falls asleep with a
/// velocity of exactly zero; forces, moves and hits wake it.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    Vector3 _force;
    Vector3 _torque;
    bool _hasMove;
    Vector3 _movePosition;
    bool _hasMoveRotation;
    Quaternion _moveRotation;
    float _slowTime;

    internal int ListIndex = -1;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation;
    internal Vector3 KinematicVelocity;

    // False for a kinematic body at the root that was not turned by a requested rotation this
    // step: nothing in the step moves it, so writing it back would find its transform as it is.
    internal bool NeedsFinish = true;

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Per-second linear damping: each step keeps 1 − Drag × dt of the velocity.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public RigidbodyConstraints Constraints { get; set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            WakeUp();
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Units per second. A kinematic body reports how fast its last move carried it.</summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? KinematicVelocity : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The body's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    protected internal override void OnAttached() => Engine.Physics.Register(this);

    protected internal override void OnDetached() => Engine.Physics.Unregister(this);

    /// <summary>Impulse and velocity change act at once; force and acceleration over the next step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force / _mass; break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Spins the body up as a unit-inertia body of its mass would (contacts only damp spin).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque / _mass; break;
            case ForceMode.Acceleration: _torque += torque; break;
            case ForceMode.Impulse: _angularVelocity += torque / _mass; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Puts the body at <paramref name="position"/> in the next step; the last call before the step wins.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        _movePosition = position;
        _hasMove = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        _slowTime = 0f;
    }

    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        IsSleeping = true;
    }

    internal bool IsLive => SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed && ListIndex >= 0;
    internal bool IsAwakeDynamic => !_isKinematic && !IsSleeping;
    internal float InverseMass => _isKinematic || IsSleeping ? 0f : 1f / _mass;

    internal Vector3 SolverVelocity
    {
        get => _isKinematic ? KinematicVelocity : _velocity;
        set { if (!_isKinematic) _velocity = value; }
    }

    /// <summary>Takes in outside moves of the transform, then this step's requested moves and forces.</summary>
    internal void BeginStep(float dt, Vector3 gravity)
    {
        var t = Transform;
        var atRoot = t.Parent == null;
        Vector3 position;
        Quaternion rotation;
        if (atRoot)
        {
            // At the root the world placement is the local one, read without rebuilding the
            // transform's matrix: it stays marked as moved, so a requested move below does not
            // mark its children and tell the queries a second time. Adding zero turns -0 into +0,
            // as the matrix's translation does, so the value is the same to the bit.
            position = t.LocalPosition + Vector3.Zero;
            rotation = t.LocalRotation;
        }
        else
        {
            position = t.Position;
            rotation = t.Rotation;
        }
        if (position != StepPosition || rotation != StepRotation) WakeUp();
        KinematicVelocity = Vector3.Zero;
        // A requested rotation is normalised again by the transform, so the write-back may differ.
        NeedsFinish = !_isKinematic || _hasMoveRotation || !atRoot;
        ApplyMoves(ref position, ref rotation, dt);
        StepPosition = position;
        StepRotation = rotation;
        if (!IsAwakeDynamic) return;
        if (UseGravity) _velocity += gravity * dt;
        _velocity += _force * dt;
        _angularVelocity += _torque * dt;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _velocity *= MathF.Max(0f, 1f - Drag * dt);
        _angularVelocity *= MathF.Max(0f, 1f - AngularDrag * dt);
        ApplyConstraints();
    }

    /// <summary>Moves a dynamic body by its solved velocity and writes the result to the transform.</summary>
    internal void Integrate(float dt)
    {
        if (!IsAwakeDynamic) return;
        ApplyConstraints();
        StepPosition += _velocity * dt;
        if (_angularVelocity != Vector3.Zero && (Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
        {
            var spin = new Quaternion(_angularVelocity * (0.5f * dt), 0f) * StepRotation;
            StepRotation = Quaternion.Normalize(new Quaternion(
                StepRotation.X + spin.X, StepRotation.Y + spin.Y, StepRotation.Z + spin.Z, StepRotation.W + spin.W));
        }
    }

    internal void PushOut(Vector3 offset)
    {
        offset = FreezeAxes(offset, RigidbodyConstraints.FreezePositionX);
        StepPosition += offset;
    }

    internal void WriteTransform()
    {
        if (Transform.Position != StepPosition) Transform.Position = StepPosition;
        if (Transform.Rotation != StepRotation) Transform.Rotation = StepRotation;
        StepPosition = Transform.Position;
        StepRotation = Transform.Rotation;
    }

    /// <summary>Counts time spent slow; past the delay the body sleeps with exactly zero velocity.</summary>
    internal void UpdateSleep(float dt, float linearThreshold, float angularThreshold, float delay)
    {
        if (!IsAwakeDynamic) return;
        var slow = _velocity.LengthSquared() < linearThreshold * linearThreshold &&
                   _angularVelocity.LengthSquared() < angularThreshold * angularThreshold;
        _slowTime = slow ? _slowTime + dt : 0f;
        if (_slowTime >= delay) Sleep();
    }

    /// <summary>Contacts rub spin away: each supported step loses a share of the angular velocity.</summary>
    internal void DampSpin(float factor) => _angularVelocity *= factor;

    void ApplyMoves(ref Vector3 position, ref Quaternion rotation, float dt)
    {
        if (_hasMove)
        {
            if (_isKinematic) KinematicVelocity = (_movePosition - position) / dt;
            position = _movePosition;
            Transform.Position = position;
            _hasMove = false;
        }
        if (_hasMoveRotation)
        {
            rotation = _moveRotation;
            Transform.Rotation = rotation;
            _hasMoveRotation = false;
        }
    }

    void ApplyConstraints()
    {
        if (Constraints == RigidbodyConstraints.None) return;
        _velocity = FreezeAxes(_velocity, RigidbodyConstraints.FreezePositionX);
        _angularVelocity = FreezeAxes(_angularVelocity, RigidbodyConstraints.FreezeRotationX);
    }

    /// <summary>Zeroes the components whose flag (X, then the next two bits for Y and Z) is set.</summary>
    Vector3 FreezeAxes(Vector3 v, RigidbodyConstraints xFlag)
    {
        var flags = (int)Constraints;
        var x = (int)xFlag;
        if ((flags & x) != 0) v.X = 0;
        if ((flags & (x << 1)) != 0) v.Y = 0;
        if ((flags & (x << 2)) != 0) v.Z = 0;
        return v;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
