namespace Keykeepers.Platform.Loop;

/// <summary>Calls a delayed call's callback without state.</summary>
internal static class CallbackInvoker
{
    internal static readonly Action<Delegate, object?> Plain = static (callback, _) => ((Action)callback)();
}
