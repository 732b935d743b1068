using System.Runtime.InteropServices;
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
    readonly List<CreatureWalk> _walks = new(64);
    bool _ended;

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
    public int Count => _walks.Count;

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
        _walks.Add(walk);
        Step(walk);
    }

    public void AfterFixedStep(float fixedDeltaTime)
    {
        // The walks as they stand: one started during the pass goes at the end of the list and
        // takes its first step inside the call that started it, so the pass stops before it.
        var walks = CollectionsMarshal.AsSpan(_walks);
        var turns = _engine.Tweens.Turns;
        var i = 0;
        // One guard round the whole pass rather than one per walk, so each step can be inlined
        // into the loop; a walk that throws ends, and the pass goes on after it.
        while (i < walks.Length)
        {
            try
            {
                for (; i < walks.Length; i++)
                {
                    var walk = walks[i];
                    if (walk.Running && !(walk.MoveNext(turns, fixedDeltaTime) && walk.Running)) End(walk);
                }
            }
            catch (Exception e)
            {
                var walk = walks[i++];
                _engine.ReportException(e, walk.Unit);
                End(walk);
            }
        }
        TakeBackEnded();
    }

    // Walks that ended outside the pass (a move that arrived in its first step, a stopped
    // creature) go back within the frame, so the creature's few walks are at hand again.
    public void AfterUpdate(float deltaTime) => TakeBackEnded();

    internal void Ended() => _ended = true;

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

    void End(CreatureWalk walk)
    {
        walk.Running = false;
        _ended = true;
    }

    void TakeBackEnded()
    {
        if (!_ended) return;
        _ended = false;
        var kept = 0;
        for (var i = 0; i < _walks.Count; i++)
        {
            var walk = _walks[i];
            if (walk.Running) _walks[kept++] = walk;
            else walk.Recycle();
        }
        _walks.RemoveRange(kept, _walks.Count - kept);
    }
}
