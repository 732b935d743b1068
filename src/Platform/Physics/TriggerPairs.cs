using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// The trigger pairs overlapping now and in the previous step. A pair that appears is an enter, a
/// pair that disappears while both colliders are still live is an exit. A pair whose collider was
/// disabled, deactivated or destroyed ends silently, so no exit reaches an object that is going
/// away; enabling it again while still overlapping is a fresh enter.
/// Events are gathered first and sent afterwards, so listeners may change the scene freely.
/// </summary>
internal sealed class TriggerPairs
{
    readonly List<Collider?> _byId;
    HashSet<long> _previous = new();
    HashSet<long> _current = new();
    List<long> _previousList = new();
    List<long> _currentList = new();
    readonly List<(long Key, bool Enter)> _events = new(256);

    public TriggerPairs(List<Collider?> byId) => _byId = byId;

    public int Count => _previous.Count;

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        (_previousList, _currentList) = (_currentList, _previousList);
        _current.Clear();
        _currentList.Clear();
    }

    public void Add(Collider a, Collider b)
    {
        var key = a.Id < b.Id ? Key(a.Id, b.Id) : Key(b.Id, a.Id);
        if (_current.Add(key)) _currentList.Add(key);
    }

    /// <summary>Drops every pair of a collider that is leaving the world, without events.</summary>
    public void Forget(int id)
    {
        RemoveAll(_previous, _previousList, id);
        RemoveAll(_current, _currentList, id);
    }

    /// <summary>Works out the enters and exits of this step and sends them.</summary>
    public void EndStep(Engine engine)
    {
        _events.Clear();
        for (var i = 0; i < _currentList.Count; i++)
            if (!_previous.Contains(_currentList[i])) _events.Add((_currentList[i], true));
        for (var i = 0; i < _previousList.Count; i++)
        {
            var key = _previousList[i];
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

    static void RemoveAll(HashSet<long> set, List<long> list, int id)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var key = list[i];
            if ((int)(key >> 32) != id && (int)key != id) continue;
            set.Remove(key);
            list.RemoveAt(i);
        }
    }
}
