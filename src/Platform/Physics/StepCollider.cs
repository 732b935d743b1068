using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// What the pair checks need of one collider, noted while gathering colliders at the start of a
/// step into an array by the collider's slot in the world's list; valid until the step ends, since
/// no outside code runs before the pairs are checked.
/// </summary>
internal struct StepCollider
{
    /// <summary>The body's slot in the world's body list plus one; 0 without a live body.</summary>
    public int Body;
    public int Layer;
    public int Id;
    public float Speed;
    public bool IsTrigger;

    /// <summary>A sphere (a capsule whose segment is a point): two of them need only their centres and radii.</summary>
    public bool IsPoint;
    public float Radius;
    public Vector3 Point;
}
