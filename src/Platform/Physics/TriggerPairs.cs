using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// The trigger pairs overlapping now and in the previous step. A pair that appears is an enter, a
/// pair that disappears while both colliders are still live is an exit. A pair whose collider was
/// disabled, deactivated or destroyed ends silently, so no exit reaches an object that is going
/// away; enabling it again while still overlapping is a fresh enter.
/// Events are gathered first and sent afterwards, so listeners may change the scene freely.
/// A collider that leaves the world needs no pass over the pairs: its previous pairs find no
/// collider under its id and end silently, and the world hands the id to a new collider only
/// once no pair of the old one can be left (<see cref="PhysicsWorld"/>).
/// </summary>
internal sealed class TriggerPairs
{
    readonly List<Collider?> _byId;
    PairSet _previous = new();
    PairSet _current = new();
    readonly List<(long Key, bool Enter)> _events = new(256);

    public TriggerPairs(List<Collider?> byId) => _byId = byId;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int Count => _current.Count;

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    public void Add(Collider a, Collider b)
    {
        var key = a.Id < b.Id ? Key(a.Id, b.Id) : Key(b.Id, a.Id);
        _current.Add(key);
    }

    /// <summary>Works out the enters and exits of this step and sends them.</summary>
    public void EndStep(Engine engine)
    {
        _events.Clear();
        for (var i = 0; i < _current.Count; i++)
            if (!_previous.Contains(_current[i])) _events.Add((_current[i], true));
        for (var i = 0; i < _previous.Count; i++)
        {
            var key = _previous[i];
            if (_current.Contains(key)) continue;
            if (Collider(key, 32) is { IsLive: true } && Collider(key, 0) is { IsLive: true }) _events.Add((key, false));
        }
        for (var i = 0; i < _events.Count; i++) Send(engine, _events[i].Key, _events[i].Enter);
        _events.Clear();
    }

    void Send(Engine engine, long key, bool enter)
    {
        var a = Collider(key, 32);
        var b = Collider(key, 0);
        if (a == null || b == null) return;
        Deliver(engine, a, b, enter);
        Deliver(engine, b, a, enter);
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, and of its body's object when that differs.</summary>
    static void Deliver(Engine engine, Collider self, Collider other, bool enter)
    {
        DeliverTo(engine, self.SceneObject, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.SceneObject != self.SceneObject) DeliverTo(engine, body.SceneObject, other, enter);
    }

    static void DeliverTo(Engine engine, SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { CallbacksEnabled: true } b) continue;
            try
            {
                if (enter) b.CallOnTriggerEnter(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception e) { engine.ReportException(e, b); }
        }
    }

    Collider? Collider(long key, int shift) => _byId[(int)(key >> shift) & int.MaxValue];

    static long Key(int low, int high) => ((long)low << 32) | (uint)high;
}
