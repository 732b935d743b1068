namespace Keykeepers.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step; heavier bodies gain less speed.</summary>
    Force,

    /// <summary>Units per second squared over the next physics step, regardless of mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once; heavier bodies gain less speed.</summary>
    Impulse,

    /// <summary>Units per second added at once, regardless of mass.</summary>
    VelocityChange,
}
