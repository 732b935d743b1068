namespace Keykeepers.Platform.Physics;

/// <summary>Two colliders whose broad-phase boxes overlap, by their slots in the world's collider list; <see cref="A"/> is on a body.</summary>
internal readonly record struct ColliderPair(int A, int B);
