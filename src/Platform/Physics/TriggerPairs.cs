using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// The trigger pairs overlapping now and in the previous step. A pair that appears is an enter, a
/// pair that disappears while both colliders are still live is an exit. A pair whose collider was
/// disabled, deactivated or destroyed ends silently, so no exit reaches an object that is going
/// away; enabling it again while still overlapping is a fresh enter.
/// Events are gathered first and sent afterwards, so listeners may change the scene freely: the
/// enters in the order the pairs were found, then the exits in the previous step's order. The two
/// steps' pairs are matched by sorting this step's and walking both sorted lists side by side.
/// A collider that leaves the world needs no pass over the pairs: its previous pairs find no
/// collider under its id and end silently, and the world hands the id to a new collider only
/// once no pair of the old one can be left (<see cref="PhysicsWorld"/>).
/// </summary>
internal sealed class TriggerPairs
{
    readonly List<Collider?> _byId;
    readonly PairRadixSort _sort = new();
    readonly List<(long Key, bool Enter)> _events = new(256);

    // Each step's pairs in the order found, and the same sorted by key with their places.
    long[] _current = new long[256];
    int _currentCount;
    long[] _currentSorted = new long[256];
    int[] _currentPlaces = new int[256];
    long[] _previous = new long[256];
    int _previousCount;
    long[] _previousSorted = new long[256];
    int[] _previousPlaces = new int[256];
    bool[] _entered = new bool[256];
    bool[] _kept = new bool[256];

    public TriggerPairs(List<Collider?> byId) => _byId = byId;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int Count => _currentCount;

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        (_previousSorted, _currentSorted) = (_currentSorted, _previousSorted);
        (_previousPlaces, _currentPlaces) = (_currentPlaces, _previousPlaces);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    /// <summary>Notes a pair overlapping in this step; the broad phase reports each pair once.</summary>
    public void Add(int a, int b)
    {
        var key = a < b ? Key(a, b) : Key(b, a);
        if (_currentCount == _current.Length) Array.Resize(ref _current, _currentCount * 2);
        _current[_currentCount++] = key;
    }

    /// <summary>Works out the enters and exits of this step and sends them.</summary>
    public void EndStep(Engine engine)
    {
        _sort.Sort(_current, _currentCount, ref _currentSorted, ref _currentPlaces);
        Match();
        _events.Clear();
        for (var i = 0; i < _currentCount; i++)
            if (_entered[i]) _events.Add((_current[i], true));
        for (var i = 0; i < _previousCount; i++)
        {
            if (_kept[i]) continue;
            var key = _previous[i];
            if (Collider(key, 32) is { IsLive: true } && Collider(key, 0) is { IsLive: true }) _events.Add((key, false));
        }
        for (var i = 0; i < _events.Count; i++) Send(engine, _events[i].Key, _events[i].Enter);
        _events.Clear();
    }

    /// <summary>Marks which of this step's pairs are new and which of the previous step's were found again.</summary>
    void Match()
    {
        if (_entered.Length < _currentCount) _entered = new bool[Math.Max(_currentCount, _entered.Length * 2)];
        if (_kept.Length < _previousCount) _kept = new bool[Math.Max(_previousCount, _kept.Length * 2)];
        Array.Clear(_entered, 0, _currentCount);
        Array.Clear(_kept, 0, _previousCount);
        var p = 0;
        for (var i = 0; i < _currentCount; i++)
        {
            var key = _currentSorted[i];
            // A pair reported twice counts once.
            if (i > 0 && _currentSorted[i - 1] == key) continue;
            while (p < _previousCount && _previousSorted[p] < key) p++;
            if (p == _previousCount || _previousSorted[p] != key)
            {
                _entered[_currentPlaces[i]] = true;
                continue;
            }
            for (; p < _previousCount && _previousSorted[p] == key; p++) _kept[_previousPlaces[p]] = true;
        }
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
