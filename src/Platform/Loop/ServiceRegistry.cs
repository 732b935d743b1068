namespace Keykeepers.Platform.Loop;

/// <summary>
/// The scene's single services, by slot: filled by the components that register themselves,
/// emptied with the engine. It holds plain references and owns nothing; the scene owns the objects.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<object, object> _values = new(ReferenceEqualityComparer.Instance);

    public T? Get<T>(ServiceSlot<T> slot) where T : class =>
        _values.TryGetValue(slot, out var value) ? (T)value : null;

    /// <summary>Stores <paramref name="value"/> in the slot; null empties it.</summary>
    public void Set<T>(ServiceSlot<T> slot, T? value) where T : class
    {
        if (value == null) _values.Remove(slot);
        else _values[slot] = value;
    }

    /// <summary>Empties the slot only while it still holds <paramref name="value"/>.</summary>
    public void Release<T>(ServiceSlot<T> slot, T value) where T : class
    {
        if (_values.TryGetValue(slot, out var held) && ReferenceEquals(held, value)) _values.Remove(slot);
    }

    public int Count => _values.Count;

    internal void Clear() => _values.Clear();
}
