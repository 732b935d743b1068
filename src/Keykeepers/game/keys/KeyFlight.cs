using Keykeepers.Platform.Loop;

namespace Keykeepers.Game.Keys;

/// <summary>
/// A key's flight from where it fell to the character, one stage a frame: settling, rising,
/// straightening, hovering, then homing slowly and fast. The key keeps the ones that ended and
/// sends them out again, so a key dropped again allocates no new routine.
/// </summary>
internal sealed class KeyFlight : IRecyclableRoutine
{
    internal enum Stage { Settling, Straightening, Hovering, Staying, Approaching, Homing, Done }

    internal Key? Owner;
    internal Stage At;
    /// <summary>Seconds of hovering so far.</summary>
    internal float Stayed;

    // Every stage waits one frame.
    public object? Current => null;

    public bool MoveNext() => Owner != null && Owner.FlightStep(this);

    public void Reset()
    {
        At = Stage.Settling;
        Stayed = 0f;
    }

    public void Recycle()
    {
        var key = Owner;
        Owner = null;
        Reset();
        key?.TakeBack(this);
    }
}
