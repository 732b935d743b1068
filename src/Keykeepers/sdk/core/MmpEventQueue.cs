namespace Keykeepers.Sdk.Core;

/// <summary>
/// Attribution events waiting for the attribution services. The launch milestones are meant for
/// the services' ready event and the counter milestones for the services themselves; until an
/// attribution manager is part of the SDK root both kinds wait here, in the order they were raised,
/// and that manager drains the queue once its services are ready (<see cref="Deliver"/>). The queue
/// lives in memory only: a milestone that never reaches ready services during its launch is lost,
/// as it would be with a listener on the ready event.
/// </summary>
public sealed class MmpEventQueue
{
    readonly List<string> _pending = new();

    public IReadOnlyList<string> Pending => _pending;

    public void Queue(string eventName) => _pending.Add(eventName);

    /// <summary>Hands every waiting event to <paramref name="send"/>, oldest first, and empties the queue.</summary>
    public void Deliver(Action<string> send)
    {
        var events = _pending.ToArray();
        _pending.Clear();
        foreach (var name in events) send(name);
    }
}
