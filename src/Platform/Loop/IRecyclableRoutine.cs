using System.Collections;

namespace Keykeepers.Platform.Loop;

/// <summary>
/// A routine body its owner keeps for reuse. The runner calls <see cref="Recycle"/> once the
/// routine has ended and is out of its list (never while it may still be stepped), so the body can
/// go back to its owner's pool and run again as a new routine.
/// </summary>
public interface IRecyclableRoutine : IEnumerator
{
    void Recycle();
}
