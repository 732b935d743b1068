using System.Runtime.InteropServices;
using System.Collections;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Loop;

/// <summary>Steps every live routine once per frame, after the updates; removes ended ones between frames.</summary>
public sealed class RoutineRunner
{
    readonly Engine _engine;
    // Routines started without a handle and the bodies of delayed calls, kept for reuse; a few of
    // each are made with the runner, so the first calls of a scene allocate nothing mid-play.
    const int ReadySpares = 16;
    readonly List<Routine> _routines = new(64);
    readonly Stack<Routine> _spareRoutines = new(64);
    readonly Stack<DelayedCall> _spareCalls = new(64);
    bool _dirty;

    internal RoutineRunner(Engine engine)
    {
        _engine = engine;
        for (var i = 0; i < ReadySpares; i++)
        {
            _spareRoutines.Push(new Routine(null!, null!));
            _spareCalls.Push(new DelayedCall());
        }
    }

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Begin(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine no one holds a handle on, so its record is reused once it has ended; a
    /// recyclable body goes back to its owner then too.
    /// </summary>
    internal void Run(Behaviour owner, IEnumerator body)
    {
        Routine routine;
        if (_spareRoutines.Count > 0)
        {
            routine = _spareRoutines.Pop();
            routine.Owner = owner;
            routine.Body = body;
        }
        else routine = new Routine(owner, body);
        routine.Pooled = true;
        if (!Begin(routine)) Release(routine);
    }

    /// <summary>
    /// Calls <paramref name="invoke"/>(<paramref name="callback"/>, <paramref name="state"/>) once
    /// after <paramref name="seconds"/>, in the routines' order: as a routine that yields the wait
    /// and then calls, but with nothing allocated once the runner has spares.
    /// </summary>
    internal void Call(Behaviour owner, float seconds, bool unscaled, Delegate callback, object? state, Action<Delegate, object?> invoke)
    {
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        Run(owner, call.Set(seconds, unscaled, callback, state, invoke));
    }

    /// <summary>Adds the routine and takes its first step; false when its owner cannot run routines now.</summary>
    bool Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed)
        {
            _engine.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            routine.IsDone = true;
            return false;
        }
        _routines.Add(routine);
        owner.SceneObject.RoutineCount++;
        Advance(routine);
        return true;
    }

    /// <summary>Takes back an ended routine that no one holds, with its body.</summary>
    void Release(Routine r)
    {
        switch (r.Body)
        {
            case DelayedCall call:
                call.Clear();
                _spareCalls.Push(call);
                break;
            case IRecyclableRoutine body:
                body.Recycle();
                break;
        }
        r.Owner = null!;
        r.Body = null!;
        r.Predicate = null;
        r.Inner = null;
        r.Kind = Routine.WaitKind.None;
        r.IsDone = false;
        r.Pooled = false;
        _spareRoutines.Push(r);
    }

    // An object without routines is passed over: destroying one of many objects must not cost a
    // pass over every routine of the scene.
    internal void StopAll(Behaviour owner)
    {
        if (owner.SceneObject.RoutineCount == 0) return;
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsDone = true;
        _dirty = true;
    }

    internal void StopAllOf(SceneObject owner)
    {
        if (owner.RoutineCount == 0) return;
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.SceneObject == owner) _routines[i].IsDone = true;
        _dirty = true;
    }

    /// <summary>Marks the physics step done for routines that wait for it, and resumes them.</summary>
    internal void AfterFixedStep()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.FixedStep) Advance(r);
        }
    }

    internal void Step()
    {
        var time = _engine.Time;
        var frame = time.FrameCount;
        var now = time.NowAsDouble;
        var realNow = time.UnscaledNowAsDouble;
        // Routines started while stepping are appended past the counted range (a grown list keeps
        // them out of this span too); removals wait for Compact at the end of the frame.
        var routines = CollectionsMarshal.AsSpan(_routines);
        for (var i = 0; i < routines.Length; i++)
        {
            var r = routines[i];
            if (r.IsDone) { _dirty = true; continue; }
            // A wait never ends in the frame it was yielded in: a routine started in Update with a
            // zero delay resumes on the next frame, as a routine yielding null does.
            if (frame > r.ResumeAfterFrame && Ready(r, now, realNow)) Advance(r);
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[kept++] = r;
            else
            {
                r.Owner.SceneObject.RoutineCount--;
                if (r.Pooled) Release(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _dirty = false;
    }

    bool Ready(Routine r, double now, double realNow) => r.Kind switch
    {
        Routine.WaitKind.Frame => true,
        Routine.WaitKind.GameTime => now >= r.Deadline,
        Routine.WaitKind.RealTime => realNow >= r.Deadline,
        Routine.WaitKind.Predicate => _engine.SafeCall(r.Predicate!, r.Owner),
        Routine.WaitKind.Until => !_engine.SafeCall(r.Predicate!, r.Owner),
        Routine.WaitKind.Routine => r.Inner!.IsDone,
        _ => false,
    };

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportException(e, r.Owner);
            more = false;
        }
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            _dirty = true;
            return;
        }
        SetWait(r, r.Body.Current);
    }

    void SetWait(Routine r, object? wait)
    {
        var time = _engine.Time;
        r.ResumeAfterFrame = time.FrameCount;
        switch (wait)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.Deadline = time.NowAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.Deadline = time.UnscaledNowAsDouble + w.Seconds;
                break;
            case DelayedCall d:
                r.Kind = d.Unscaled ? Routine.WaitKind.RealTime : Routine.WaitKind.GameTime;
                r.Deadline = (d.Unscaled ? time.UnscaledNowAsDouble : time.NowAsDouble) + d.Seconds;
                break;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedStep;
                break;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Predicate;
                r.Predicate = w.Predicate;
                break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.Until;
                r.Predicate = w.Predicate;
                break;
            case Routine inner:
                r.Kind = Routine.WaitKind.Routine;
                r.Inner = inner;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine;
                r.Inner = Start(r.Owner, nested);
                break;
            default:
                r.Kind = Routine.WaitKind.Frame;
                break;
        }
    }
}
