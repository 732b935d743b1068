namespace Keykeepers.Platform.Physics;

/// <summary>Two colliders whose broad-phase boxes overlap; <see cref="A"/> is on a body.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
