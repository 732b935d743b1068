using System.Numerics;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// A move that can be sent to a new end while it runs. Each new end starts a fresh cycle from the
/// value the running one would have written at that step, with the full duration again: the same
/// motion as starting a new move at every request and letting the newest have the last word, with
/// one tween in place of the stack.
/// </summary>
internal sealed class ChaseCore : ValueCore<Vector3, Vector3Math>
{
    Vector3 _nextEnd;

    internal void Retarget(Vector3 end, float duration)
    {
        _nextEnd = end;
        // Before its first step the tween simply starts towards the new end.
        EndValue = end;
        Duration = Runner.CheckDuration(duration);
        Rebasing = true;
    }

    protected override void Rebase(float eased)
    {
        From = Between(eased);
        To = _nextEnd;
        EndValue = _nextEnd;
    }
}
