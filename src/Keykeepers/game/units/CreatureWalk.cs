using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// One of a creature's walking routines: to a target (then the arrival's action, then following
/// the character), or following the character for good. The creature keeps the ones that ended
/// and sends them out again, so walking allocates nothing once a creature has its few.
/// </summary>
internal sealed class CreatureWalk : IRecyclableRoutine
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

    public object Current => WaitForFixedUpdate.Instance;

    public bool MoveNext() => !Stopped && (Follow ? Unit!.FollowStep(this) : Unit!.MoveStep(this));

    public void Reset() => Begun = false;

    public void Recycle()
    {
        var unit = Unit;
        Unit = null;
        Target = null;
        OnArrive = null;
        Foe = null;
        Begun = false;
        Stopped = false;
        unit?.TakeBack(this);
    }
}
