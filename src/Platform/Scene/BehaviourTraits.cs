/*
 * Works out by reflection a class's execution order and which per-frame methods it overrides, and
 * caches the answer by type so that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Keykeepers.Platform.Scene;

/// <summary>What the engine needs to know about a behaviour class, found once per class.</summary>
internal sealed class BehaviourTraits
{
    static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    public int Order { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static BehaviourTraits Of(Type type) => Cache.GetOrAdd(type, Build);

    static BehaviourTraits Build(Type type) => new()
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
    };

    /// <summary>
    /// The lookup finds the most derived parameterless method, so an override in an intermediate
    /// base class counts too; only when Behaviour's own empty version is found is the answer false.
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
