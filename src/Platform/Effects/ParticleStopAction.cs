namespace Keykeepers.Platform.Effects;

/// <summary>What a particle system does to its object once it has stopped and its last particle died.</summary>
/// <see cref="Callback"/> raises <see cref="ParticleSystem.Stopped"/> instead, so its owner (a pool) can take the object back.
public enum ParticleStopAction { None, Disable, Destroy, Callback }
