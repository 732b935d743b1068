namespace Keykeepers.Platform.Effects;

/// <summary>
/// Where particles start and which way they fly: out of a ball (outwards from its centre), or out
/// of a disc along the object's forward (+Z), spreading up to the cone's angle at its rim.
/// </summary>
public enum ParticleShape { Sphere, Cone }
