/*
 * Keeps a list of timed callbacks and fires the due ones when Step runs. Cancelling only sets a
 * flag, so an action may cancel or add calls while Step walks the list; Compact later drops
 * flagged entries and must not run inside Step, whose indexes it would shift. A scene object's
 * InvocationCount covers its listed entries, cancelled ones included until Compact, and lets the
 * bulk cancels return early.
 */
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Loop;

/// <summary>Named delayed and repeating calls of a behaviour, on game time, cancelled by name.</summary>
public sealed class InvocationRunner
{
    sealed class Invocation
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Action;
        public double Next;
        /// <summary>
        /// Seconds between calls; a negative value means a single call, and zero means one call per
        /// step while game time moves on.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    readonly Engine _engine;
    readonly List<Invocation> _invocations = new();
    bool _dirty;

    internal InvocationRunner(Engine engine) => _engine = engine;

    public int Count => _invocations.Count;

    internal void Add(Behaviour owner, string name, Action action, float delay, float rate)
    {
        owner.SceneObject.InvocationCount++;
        _invocations.Add(new Invocation
        {
            Owner = owner, Name = name, Action = action,
            Next = _engine.Time.NowAsDouble + Math.Max(0f, delay),
            // A repeat rate of zero would spin forever inside one frame; it runs once per frame instead.
            Rate = rate,
        });
    }

    internal void Cancel(Behaviour owner, string name)
    {
        foreach (var inv in _invocations)
            if (inv.Owner == owner && inv.Name == name) inv.Cancelled = true;
        _dirty = true;
    }

    // An object without invocations is passed over, so destroying it costs nothing here.
    internal void CancelAll(Behaviour owner)
    {
        if (owner.SceneObject.InvocationCount == 0) return;
        foreach (var inv in _invocations)
            if (inv.Owner == owner) inv.Cancelled = true;
        _dirty = true;
    }

    internal void CancelAllOf(SceneObject owner)
    {
        if (owner.InvocationCount == 0) return;
        foreach (var inv in _invocations)
            if (inv.Owner.SceneObject == owner) inv.Cancelled = true;
        _dirty = true;
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var inv in _invocations)
            if (!inv.Cancelled && inv.Owner == owner && inv.Name == name) return true;
        return false;
    }

    internal void Step()
    {
        var now = _engine.Time.NowAsDouble;
        // Taken before the loop, so a call added by an action waits for the next Step, even with
        // zero delay.
        var count = _invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invocations[i];
            if (inv.Cancelled) { _dirty = true; continue; }
            if (now < inv.Next) continue;
            // A single call is flagged before its action runs, so IsInvoking no longer counts it
            // there and the action can add the same name again. A repeat counts from its due time,
            // not from now, so late frames cause no drift: due at 1.0 with rate 0.5 and stepped at
            // 1.7, it runs once, becomes due at 1.5 and catches up on the next step.
            if (inv.Rate < 0) { inv.Cancelled = true; _dirty = true; }
            else inv.Next = inv.Rate > 0 ? inv.Next + inv.Rate : now + 1e-9;
            _engine.SafeCall(inv.Action, inv.Owner);
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        // Live entries slide down in order over slots already read: with A, cancelled B and C, C
        // moves to slot 1 and the last slot is cut.
        var kept = 0;
        for (var i = 0; i < _invocations.Count; i++)
        {
            var inv = _invocations[i];
            if (!inv.Cancelled) _invocations[kept++] = inv;
            else inv.Owner.SceneObject.InvocationCount--;
        }
        _invocations.RemoveRange(kept, _invocations.Count - kept);
        _dirty = false;
    }
}
