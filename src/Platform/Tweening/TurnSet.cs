using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// World-rotation turns of many transforms as packed state, for units that ask for a turn every
/// step: a slot per transform, and one pass over the slots in the tween step, after the tweens.
/// A turn eases from where the transform faces at its first step to its end, over its duration,
/// with the engine's default ease; asking again restarts it from where the transform stands then,
/// exactly as asking <see cref="TweenShortcuts.DoRotateQuaternion"/> again replaces the running
/// turn. A turn of a destroyed transform stops.
/// </summary>
public sealed class TurnSet
{
    const double Epsilon = 1e-6;
    const byte Idle = 0;
    const byte Asked = 1;
    const byte Turning = 2;

    readonly TweenEngine _tweens;
    // One slot's whole turn on one cache line, read in slot order by the pass.
    Slot[] _slots = new Slot[64];
    readonly Stack<int> _free = new();
    int _count;

    struct Slot
    {
        public Transform? Target;
        public Quaternion From;
        public Quaternion To;
        public double Elapsed;
        public float Duration;
        public Ease Ease;
        public byte State;
    }

    internal TurnSet(TweenEngine tweens) => _tweens = tweens;

    /// <summary>Slots held.</summary>
    public int Count => _count - _free.Count;

    /// <summary>A slot for <paramref name="target"/>'s turns, held until <see cref="Remove"/>.</summary>
    public int Add(Transform target)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
            slot = _count++;
        }
        _slots[slot] = new Slot { Target = target, State = Idle };
        return slot;
    }

    public void Remove(int slot)
    {
        if (!Holds(slot)) return;
        _slots[slot] = default;
        _free.Push(slot);
    }

    /// <summary>Turns the slot's transform to <paramref name="end"/> over <paramref name="duration"/>, from where it stands at the next tween step.</summary>
    public void Turn(int slot, Quaternion end, float duration)
    {
        if (!Holds(slot)) return;
        ref var s = ref _slots[slot];
        s.To = end;
        s.Duration = _tweens.CheckDuration(duration);
        s.Ease = _tweens.DefaultEase;
        s.Elapsed = 0;
        s.State = Asked;
    }

    /// <summary>Stops the slot's turn where it stands.</summary>
    public void Stop(int slot)
    {
        if (Holds(slot)) _slots[slot].State = Idle;
    }

    /// <summary>True while the slot's transform is turning (asked, or under way).</summary>
    public bool IsTurning(int slot) => Holds(slot) && _slots[slot].State != Idle;

    bool Holds(int slot) => (uint)slot < (uint)_count && _slots[slot].Target != null;

    /// <summary>One frame of every turn, as a rotation tween of the same ease and duration would take it.</summary>
    internal void Step(float delta)
    {
        var slots = _slots;
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref slots[i];
            if (s.State == Idle) continue;
            var t = s.Target!;
            if (t.Destroyed)
            {
                s.State = Idle;
                continue;
            }
            if (s.State == Asked)
            {
                s.From = t.Rotation;
                s.State = Turning;
            }
            var duration = s.Duration;
            var remaining = duration - s.Elapsed;
            if (delta < remaining - Epsilon)
            {
                s.Elapsed += delta;
                var p = duration <= 0f ? 1f : (float)(s.Elapsed / duration);
                var eased = p <= 0f ? 0f : p >= 1f ? 1f : Easing.Evaluate(s.Ease, p);
                t.Rotation = eased == 0f ? s.From : eased == 1f ? s.To : QuaternionMath.Lerp(s.From, s.To, eased);
                continue;
            }
            s.Elapsed = duration;
            t.Rotation = s.To;
            s.State = Idle;
        }
    }
}
