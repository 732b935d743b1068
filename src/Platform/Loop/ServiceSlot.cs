namespace Keykeepers.Platform.Loop;

/// <summary>
/// The name of one place in an engine's <see cref="ServiceRegistry"/>. A slot is an immutable key:
/// the value behind it lives in each engine, so two scenes in one process never share it.
/// </summary>
public sealed class ServiceSlot<T> where T : class
{
    public string Name { get; }

    public ServiceSlot(string name) => Name = name;

    public override string ToString() => Name;
}
