/*
 * Gives physics and navigation tests a real engine without a window. The helpers create a scene
 * object in that engine, place it and attach its collider, and Run or Engine.Tick then moves time
 * on. The engine belongs to this class, so a test disposes the scene and not the engine.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>A headless engine with helpers to place physics objects and step frames.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1 / 60f;

    public Engine Engine { get; } = new(new EngineOptions { LogToConsole = false });
    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>A static box floor whose top face is at y = 0.</summary>
    public BoxCollider Floor(float size = 40f)
    {
        // The box is 1 thick and centred at -0.5, which puts its top at 0.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
        return floor;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var sphere = Sphere(name, position, radius);
        // The body goes on the same object as the solid sphere, so the two move together.
        return sphere.SceneObject.AddComponent<Rigidbody>();
    }

    public void Run(float seconds)
    {
        // Rounds because 1/60 is not exact in a float: a quotient just under 360 for 6 s would
        // lose a frame if cut off.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts trigger callbacks per other object's name.</summary>
public sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Keeps one entry per callback in call order, such as "enter a" then "exit a", so tests can
    /// check sequence as well as number.
    /// </summary>
    public readonly List<string> Events = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
