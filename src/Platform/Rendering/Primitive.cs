namespace Keykeepers.Platform.Rendering;

/// <summary>The low-poly shapes the renderer draws, each one unit across at scale 1 (plane: 10 × 10, like a floor tile).</summary>
public enum Primitive { Cube, Sphere, Cylinder, Capsule, Plane, Cone }
