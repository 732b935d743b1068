using System.Text.Json;
using Keykeepers.Platform.Storage;

namespace Plexa.Core;

/// <summary>
/// Attribution events waiting for the attribution services, oldest first. An event leaves only
/// once a wrapper has taken it (<see cref="Deliver"/>), so a milestone raised before the services
/// start, or in a launch where they never start, is not lost: the queue is kept in the store
/// (<see cref="Attach"/>) and waits for a later launch. It holds at most <see cref="MaxEvents"/>
/// events, the oldest dropped first, and the same event only once.
/// </summary>
public sealed class MmpEventQueue
{
    public const string PREF_KEY = "VEL_MMP_PENDING_EVENTS";
    public const int MaxEvents = 50;
    public const int MaxNameLength = 64;

    readonly List<string> _pending = new();
    PlayerPrefs? _prefs;

    public IReadOnlyList<string> Pending => _pending;

    /// <summary>Takes back what a previous launch left waiting and keeps every later change in <paramref name="prefs"/>.</summary>
    public void Attach(PlayerPrefs prefs, Action<string> warn)
    {
        _prefs = prefs;
        var stored = prefs.GetString(PREF_KEY, "");
        if (stored.Length == 0) return;
        try
        {
            var names = JsonSerializer.Deserialize<List<string>>(stored) ?? new List<string>();
            var kept = new List<string>(_pending);
            _pending.Clear();
            foreach (var name in names) Add(name);
            foreach (var name in kept) Add(name);
        }
        catch (JsonException)
        {
            warn("[Plexa] VelManager : the waiting attribution events could not be read; they are dropped.");
        }
        Save();
    }

    public void Queue(string eventName)
    {
        Add(eventName);
        Save();
    }

    /// <summary>
    /// Offers every waiting event to <paramref name="send"/>, oldest first; those it takes (true)
    /// leave the queue and are passed to <paramref name="taken"/>. The first refusal stops the
    /// round, so the order is kept.
    /// </summary>
    public void Deliver(Func<string, bool> send, Action<string>? taken = null)
    {
        while (_pending.Count > 0)
        {
            var name = _pending[0];
            if (!send(name)) break;
            _pending.RemoveAt(0);
            Save();
            taken?.Invoke(name);
        }
    }

    void Add(string eventName)
    {
        if (string.IsNullOrEmpty(eventName) || eventName.Length > MaxNameLength || _pending.Contains(eventName)) return;
        _pending.Add(eventName);
        if (_pending.Count > MaxEvents) _pending.RemoveAt(0);
    }

    void Save() => _prefs?.SetString(PREF_KEY, JsonSerializer.Serialize(_pending));
}
