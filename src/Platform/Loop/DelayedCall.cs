using System.Collections;

namespace Keykeepers.Platform.Loop;

/// <summary>
/// The body of a call made once after a wait: a routine that yields the wait, then calls. It is its
/// own wait, so the runner reads the seconds off it, and the runner keeps it for the next call.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    internal float Seconds;
    internal bool Unscaled;
    internal Delegate? Callback;
    internal object? State;
    internal Action<Delegate, object?>? Invoke;
    bool _waited;

    public object Current => this;

    internal DelayedCall Set(float seconds, bool unscaled, Delegate callback, object? state, Action<Delegate, object?> invoke)
    {
        Seconds = seconds;
        Unscaled = unscaled;
        Callback = callback;
        State = state;
        Invoke = invoke;
        _waited = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        var (callback, state, invoke) = (Callback!, State, Invoke!);
        Clear();
        invoke(callback, state);
        return false;
    }

    public void Reset() => _waited = false;

    internal void Clear()
    {
        Callback = null;
        State = null;
        Invoke = null;
    }
}
