using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// One of a creature's walks: to a target (then the arrival's action, then following the
/// character), or following the character for good. The scene's <see cref="CreatureWalks"/> steps
/// it once per physics step; the creature keeps the ones that ended and sends them out again, so
/// walking allocates nothing once a creature has its few.
/// </summary>
internal sealed class CreatureWalk
{
    internal Creature? Unit;
    internal Transform? Target;
    internal Action? OnArrive;
    /// <summary>The enemy to fight on arrival, instead of an action made for it.</summary>
    internal Enemy? Foe;
    internal bool Follow;
    internal bool Begun;
    /// <summary>Set when another follow walk replaces this one: it ends on its next step without moving.</summary>
    internal bool Stopped;
    /// <summary>In the scene's walks and not ended (mirrored in the pass's packed state; ended through <see cref="CreatureWalks.End"/>).</summary>
    internal bool Running;
    /// <summary>Its place in the pass's packed state while running.</summary>
    internal int Index = -1;
    // The creature's transform, body and turn slot, kept here when it is sent: a step on the way
    // reads them without visiting the creature.
    internal Transform? Place;
    internal Rigidbody? Body;
    internal int Turn = -1;

    /// <summary>One step; false once the walk has ended.</summary>
    public bool MoveNext(TurnSet turns, float fixedDeltaTime)
    {
        if (Stopped) return false;
        if (Follow) return Unit!.FollowStep(this);
        // Not there yet: a step; there, the creature's own step finds the same and does the arrival's work.
        return StepOnTheWay(Place!, Body, Target!, turns, Turn, fixedDeltaTime) || Unit!.MoveStep(this);
    }

    /// <summary>A step towards <paramref name="target"/> while it stands and is not reached; false (and nothing done) otherwise.</summary>
    internal static bool StepOnTheWay(Transform place, Rigidbody? body, Transform target, TurnSet turns, int turn, float fixedDeltaTime)
    {
        if (target.IsDestroyed) return false;
        var goal = target.Position;
        if (Vector3.Distance(place.Position, goal) <= Creature.ARRIVAL_THRESHOLD) return false;
        Creature.StepTowards(place, body, turns, turn, fixedDeltaTime, goal);
        return true;
    }

    public void Recycle()
    {
        var unit = Unit;
        Unit = null;
        Target = null;
        OnArrive = null;
        Foe = null;
        Place = null;
        Body = null;
        Turn = -1;
        Begun = false;
        Stopped = false;
        Running = false;
        Index = -1;
        unit?.TakeBack(this);
    }
}
