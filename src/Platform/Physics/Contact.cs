using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// One touching (or about to touch) pair for the solver. <see cref="Normal"/> points from
/// <see cref="A"/> to <see cref="B"/>; a side without a moving body is null (static) or has zero
/// inverse mass (kinematic, asleep).
/// </summary>
internal struct Contact
{
    public Rigidbody? A;
    public Rigidbody? B;
    public Vector3 Normal;
    public float Separation;
    public float Friction;
    public float Restitution;
    public float InverseMassA;
    public float InverseMassB;
    public float TargetSpeed;
    public float NormalImpulse;
    public Vector3 TangentImpulse;
    public int SlotA;
    public int SlotB;
}
