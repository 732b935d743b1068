using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Physics;

/// <summary>The fixed-step physics: bodies, colliders, triggers and ray casts of one engine.</summary>
public sealed class PhysicsWorld
{
    readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Engine Engine => _engine;

    /// <summary>Advances every body by one fixed step and reports trigger enters and exits.</summary>
    internal void Step(float dt)
    {
    }
}
