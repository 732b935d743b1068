namespace Keykeepers.Platform.Tweening;

/// <summary>
/// Reads and writes the tweened value: either through a caller's getter/setter pair, or through
/// static delegates over a target object, so the engine's own shortcuts allocate no closures.
/// </summary>
internal readonly struct Accessor<T>
{
    readonly Func<T>? _get;
    readonly Action<T>? _set;
    readonly object? _target;
    readonly Func<object, T>? _getOf;
    readonly Action<object, T>? _setOf;

    public Accessor(Func<T> get, Action<T> set)
    {
        _get = get;
        _set = set;
    }

    public Accessor(object target, Func<object, T> get, Action<object, T> set)
    {
        _target = target;
        _getOf = get;
        _setOf = set;
    }

    public T Read() => _get != null ? _get() : _getOf!(_target!);

    public void Write(T value)
    {
        if (_set != null) _set(value);
        else _setOf!(_target!, value);
    }
}
