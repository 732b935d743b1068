namespace Keykeepers.Platform.Loop;

/// <summary>Calls a delayed call's callback with its state, one shared invoker per state type.</summary>
internal static class StateCallbackInvoker<T>
{
    internal static readonly Action<Delegate, object?> WithState = static (callback, state) => ((Action<T>)callback)((T)state!);
}
