using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// A template: a named factory that builds a fresh hierarchy each time it is instantiated.
/// The factory runs inside a build batch, so the new objects wake together once it returns.
/// </summary>
public class Prefab
{
    readonly Func<Engine, SceneObject> _build;

    public string Name { get; }

    public Prefab(string name, Func<Engine, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    internal SceneObject Build(Engine engine) => _build(engine);

    public override string ToString() => $"Prefab {Name}";
}

/// <summary>A template whose root carries a <typeparamref name="T"/>; instantiating it hands back that component.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<Engine, SceneObject> build) : base(name, build) { }
}
