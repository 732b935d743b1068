using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Game.Units;

/// <summary>
/// Every creature's walks of a scene, stepped in one pass after each physics step in the order
/// they were started, where each used to be a routine of its own resuming after the step in that
/// same order. A walk takes its first step when it starts; one started during the pass takes its
/// next at the next step. A walk ends when its step says so, or when its creature's object goes
/// inactive or is destroyed (as a routine would stop then); ended walks go back to their creature.
/// </summary>
public sealed class CreatureWalks : IFixedStepSystem, IFrameSystem
{
    static readonly ServiceSlot<CreatureWalks> WalksSlot = new("creature walks");

    readonly Engine _engine;
    // The running walks in start order, each with what a step on the way reads, so the pass
    // visits neither the walk nor its creature until it arrives, follows or is stopped.
    Entry[] _entries = new Entry[64];
    int _count;
    bool _ended;

    struct Entry
    {
        public CreatureWalk Walk;
        public Transform Place;
        public Rigidbody? Body;
        public Transform? Target;
        public int Turn;
        public bool Running;
        /// <summary>A walk to a target, not stopped: its steps on the way need nothing else.</summary>
        public bool OnTheWay;
    }

    CreatureWalks(Engine engine) => _engine = engine;

    /// <summary>The scene's walks, made with its first creature.</summary>
    public static CreatureWalks Of(Engine engine)
    {
        var walks = engine.Services.Get(WalksSlot);
        if (walks != null) return walks;
        walks = new CreatureWalks(engine);
        engine.Services.Set(WalksSlot, walks);
        engine.AddFixedStepSystem(walks);
        engine.AddFrameSystem(walks);
        return walks;
    }

    /// <summary>Walks under way (those ended since the last pass included until it takes them back).</summary>
    public int Count => _count;

    internal void Start(CreatureWalk walk)
    {
        var obj = walk.Unit!.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            _engine.Log.Warning($"Walk not started: '{obj.Name}' is inactive or destroyed.");
            walk.Recycle();
            return;
        }
        walk.Running = true;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        walk.Index = _count;
        _entries[_count++] = new Entry
        {
            Walk = walk,
            Place = walk.Place!,
            Body = walk.Body,
            Target = walk.Target,
            Turn = walk.Turn,
            Running = true,
            OnTheWay = !walk.Follow && !walk.Stopped,
        };
        Step(walk);
    }

    /// <summary>Ends a running walk: it takes no further step and goes back to its creature within the frame.</summary>
    internal void End(CreatureWalk walk)
    {
        if (walk.Running && (uint)walk.Index < (uint)_count) _entries[walk.Index].Running = false;
        walk.Running = false;
        _ended = true;
    }

    /// <summary>Stops a walk that another replaces: it ends on its next step without moving.</summary>
    internal void Stop(CreatureWalk walk)
    {
        walk.Stopped = true;
        if (walk.Running && (uint)walk.Index < (uint)_count) _entries[walk.Index].OnTheWay = false;
    }

    public void AfterFixedStep(float fixedDeltaTime)
    {
        // The walks as they stand: one started during the pass goes at the end and takes its
        // first step inside the call that started it, so the pass stops before it. Entries are
        // read afresh each time: a step may end another walk, or start one and grow the array.
        var count = _count;
        var turns = _engine.Tweens.Turns;
        var i = 0;
        // One guard round the whole pass rather than one per walk, so each step can be inlined
        // into the loop; a walk that throws ends, and the pass goes on after it.
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    ref var e = ref _entries[i];
                    if (!e.Running) continue;
                    if (e.OnTheWay && CreatureWalk.StepOnTheWay(e.Place, e.Body, e.Target!, turns, e.Turn, fixedDeltaTime)) continue;
                    var walk = e.Walk;
                    if (!(walk.MoveNext(turns, fixedDeltaTime) && walk.Running)) End(walk);
                }
            }
            catch (Exception e)
            {
                var walk = _entries[i++].Walk;
                _engine.ReportException(e, walk.Unit);
                End(walk);
            }
        }
        TakeBackEnded();
    }

    // Walks that ended outside the pass (a move that arrived in its first step, a stopped
    // creature) go back within the frame, so the creature's few walks are at hand again.
    public void AfterUpdate(float deltaTime) => TakeBackEnded();

    void Step(CreatureWalk walk)
    {
        bool more;
        try { more = walk.MoveNext(_engine.Tweens.Turns, _engine.Time.FixedDeltaTime); }
        catch (Exception e)
        {
            _engine.ReportException(e, walk.Unit);
            more = false;
        }
        if (!(more && walk.Running)) End(walk);
    }

    void TakeBackEnded()
    {
        if (!_ended) return;
        _ended = false;
        var kept = 0;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var walk = _entries[i].Walk;
            if (walk.Running)
            {
                if (kept != i)
                {
                    _entries[kept] = _entries[i];
                    walk.Index = kept;
                }
                kept++;
            }
            else walk.Recycle();
        }
        Array.Clear(_entries, kept, count - kept);
        _count = kept;
    }
}
