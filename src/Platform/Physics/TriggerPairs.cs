using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// The trigger pairs overlapping now and in the previous step. A pair that appears is an enter, a
/// pair that disappears while both colliders are still live is an exit. A pair whose collider was
/// disabled, deactivated or destroyed ends silently, so no exit reaches an object that is going
/// away; enabling it again while still overlapping is a fresh enter.
/// Events are gathered first and sent afterwards, so listeners may change the scene freely: the
/// enters in the order the pairs were found, then the exits in the previous step's order.
/// The two steps' pairs are matched without sorting them: each step's pairs are grouped by their
/// lower id in one counting pass (ids are slots handed out densely), and for each id the partners
/// of the previous step are marked in an array by the partner's id, so that this step's partners
/// find theirs with one look each, however many pairs one collider has (a floor under a crowd).
/// A collider that leaves the world needs no pass over the pairs: its previous pairs find no
/// collider under its id and end silently, and the world hands the id to a new collider only
/// once no pair of the old one can be left (<see cref="PhysicsWorld"/>).
/// </summary>
internal sealed class TriggerPairs
{
    readonly List<Collider?> _byId;
    readonly List<(long Key, bool Enter)> _events = new(256);

    // Each step's pairs in the order found; grouped by lower id (in the order found within each
    // group) as the pair's place and the higher id packed in one long; where each id's group begins.
    long[] _current = new long[256];
    int _currentCount;
    long[] _currentGroups = new long[256];
    int[] _currentStarts = new int[64];
    int _currentIds;
    long[] _previous = new long[256];
    int _previousCount;
    long[] _previousGroups = new long[256];
    int[] _previousStarts = new int[64];
    int _previousIds;

    // By partner id, for the lower id being matched: stamped when the previous step paired them,
    // with that pair's place (repeats chained behind it), and when this step did.
    long[] _marked = new long[64];
    int[] _seenStamp = new int[64];
    int[] _chain = new int[256];
    int _stamp;

    bool[] _entered = new bool[256];
    bool[] _kept = new bool[256];

    public TriggerPairs(List<Collider?> byId) => _byId = byId;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int Count => _currentCount;

    /// <summary>The enters and exits worked out by the last <see cref="Collect"/>, in the order they are sent.</summary>
    internal List<(long Key, bool Enter)> Events => _events;

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        (_previousGroups, _currentGroups) = (_currentGroups, _previousGroups);
        (_previousStarts, _currentStarts) = (_currentStarts, _previousStarts);
        _previousCount = _currentCount;
        _previousIds = _currentIds;
        _currentCount = 0;
        // Pairs are counted by lower id as they are added; ids are handed out only between steps.
        var ids = _byId.Count;
        if (_currentStarts.Length < ids + 1) _currentStarts = new int[Math.Max(ids + 1, _currentStarts.Length * 2)];
        Array.Clear(_currentStarts, 0, ids + 1);
        _currentIds = ids;
    }

    /// <summary>Notes a pair of collider ids overlapping in this step; the broad phase reports each pair once.</summary>
    public void Add(int a, int b)
    {
        var key = a < b ? Key(a, b) : Key(b, a);
        if (_currentCount == _current.Length) Array.Resize(ref _current, _currentCount * 2);
        _current[_currentCount++] = key;
        _currentStarts[Math.Min(a, b) + 1]++;
    }

    /// <summary>Works out the enters and exits of this step and sends them.</summary>
    public void EndStep(Engine engine)
    {
        Collect();
        for (var i = 0; i < _events.Count; i++) Send(engine, _events[i].Key, _events[i].Enter);
        _events.Clear();
    }

    /// <summary>Works out the enters and exits of this step into <see cref="Events"/>.</summary>
    internal void Collect()
    {
        Group();
        Match();
        _events.Clear();
        // Few pairs change in a step: the vectorised search skips the long runs of unchanged ones.
        var entered = _entered.AsSpan(0, _currentCount);
        for (var i = Next(entered, 0, true); i >= 0; i = Next(entered, i + 1, true)) _events.Add((_current[i], true));
        var kept = _kept.AsSpan(0, _previousCount);
        for (var i = Next(kept, 0, false); i >= 0; i = Next(kept, i + 1, false))
        {
            var key = _previous[i];
            if (Collider(key, 32) is { IsLive: true } && Collider(key, 0) is { IsLive: true }) _events.Add((key, false));
        }
    }

    /// <summary>The first place at or after <paramref name="from"/> holding <paramref name="value"/>, or -1.</summary>
    static int Next(ReadOnlySpan<bool> flags, int from, bool value)
    {
        var at = flags[from..].IndexOf(value);
        return at < 0 ? -1 : from + at;
    }

    /// <summary>Groups this step's pairs by lower id, keeping their found order within each group.</summary>
    void Group()
    {
        var ids = _currentIds;
        if (_currentGroups.Length < _currentCount) _currentGroups = new long[Math.Max(_currentCount, _currentGroups.Length * 2)];
        var starts = _currentStarts;
        for (var id = 0; id < ids; id++) starts[id + 1] += starts[id];
        // Filling moves each start on to the next free place; shifted back afterwards.
        for (var i = 0; i < _currentCount; i++)
        {
            var key = _current[i];
            _currentGroups[starts[Low(key)]++] = ((long)High(key) << 32) | (uint)i;
        }
        for (var id = ids; id > 0; id--) starts[id] = starts[id - 1];
        starts[0] = 0;
    }

    /// <summary>Marks which of this step's pairs are new and which of the previous step's were found again.</summary>
    void Match()
    {
        if (_entered.Length < _currentCount) _entered = new bool[Math.Max(_currentCount, _entered.Length * 2)];
        if (_kept.Length < _previousCount) _kept = new bool[Math.Max(_previousCount, _kept.Length * 2)];
        if (_chain.Length < _previousCount) _chain = new int[Math.Max(_previousCount, _chain.Length * 2)];
        var ids = _byId.Count;
        if (_marked.Length < ids)
        {
            var size = Math.Max(ids, _marked.Length * 2);
            _marked = new long[size];
            _seenStamp = new int[size];
            _stamp = 0;
        }
        Array.Clear(_entered, 0, _currentCount);
        Array.Clear(_kept, 0, _previousCount);
        for (var low = 0; low < _currentIds; low++)
        {
            int from = _currentStarts[low], end = _currentStarts[low + 1];
            if (from == end) continue;
            int previousFrom = 0, previousEnd = 0;
            if (low < _previousIds)
            {
                previousFrom = _previousStarts[low];
                previousEnd = _previousStarts[low + 1];
            }
            NextStamp();
            var stamp = _stamp;
            for (var p = previousFrom; p < previousEnd; p++)
            {
                var entry = _previousGroups[p];
                var place = (int)entry;
                var high = (int)(entry >> 32);
                var marked = _marked[high];
                _chain[place] = (int)(marked >> 32) == stamp ? (int)marked : -1;
                _marked[high] = ((long)stamp << 32) | (uint)place;
            }
            for (var c = from; c < end; c++)
            {
                var entry = _currentGroups[c];
                var place = (int)entry;
                var high = (int)(entry >> 32);
                // A pair reported twice counts once, at its first report.
                if (_seenStamp[high] == stamp) continue;
                _seenStamp[high] = stamp;
                var marked = _marked[high];
                if ((int)(marked >> 32) != stamp)
                {
                    _entered[place] = true;
                    continue;
                }
                for (var kept = (int)marked; kept >= 0; kept = _chain[kept]) _kept[kept] = true;
            }
        }
    }

    void NextStamp()
    {
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_marked);
        Array.Clear(_seenStamp);
        _stamp = 1;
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
        // The object's own list when it is one: no interface call per component. Its count is read
        // again each round, as before, so a behaviour added by a listener is told as well.
        var components = target.Components;
        if (components is List<Component> list)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Behaviour { CallbacksEnabled: true } b) Call(engine, b, other, enter);
            return;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { CallbacksEnabled: true } b) Call(engine, b, other, enter);
    }

    static void Call(Engine engine, Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter) b.CallOnTriggerEnter(other);
            else b.CallOnTriggerExit(other);
        }
        catch (Exception e) { engine.ReportException(e, b); }
    }

    Collider? Collider(long key, int shift) => _byId[(int)(key >> shift) & int.MaxValue];

    static int Low(long key) => (int)(key >> 32);

    static int High(long key) => (int)(key & int.MaxValue);

    static long Key(int low, int high) => ((long)low << 32) | (uint)high;
}
