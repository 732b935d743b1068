using System.Collections;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Loop;

/// <summary>A running routine: a handle that goes dead (<see cref="IsDone"/>) when it ends or is stopped.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, FixedStep, Predicate, Until, Routine }

    internal Behaviour Owner;
    internal IEnumerator Body;
    /// <summary>Started without a handle: the runner takes it back once it has ended and left the list.</summary>
    internal bool Pooled;
    internal WaitKind Kind;
    internal double Deadline;
    /// <summary>The frame the current wait began in; the routine resumes in a later one.</summary>
    internal int ResumeAfterFrame;
    internal Func<bool>? Predicate;
    internal Routine? Inner;
    internal bool FixedStepPassed;

    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public void Stop() => IsDone = true;
}
