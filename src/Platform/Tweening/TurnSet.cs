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
    Transform?[] _targets = new Transform?[64];
    Quaternion[] _from = new Quaternion[64];
    Quaternion[] _to = new Quaternion[64];
    double[] _elapsed = new double[64];
    float[] _duration = new float[64];
    Ease[] _ease = new Ease[64];
    byte[] _state = new byte[64];
    readonly Stack<int> _free = new();
    int _count;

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
            if (_count == _targets.Length) Grow();
            slot = _count++;
        }
        _targets[slot] = target;
        _state[slot] = Idle;
        return slot;
    }

    public void Remove(int slot)
    {
        if (!Holds(slot)) return;
        _targets[slot] = null;
        _state[slot] = Idle;
        _free.Push(slot);
    }

    /// <summary>Turns the slot's transform to <paramref name="end"/> over <paramref name="duration"/>, from where it stands at the next tween step.</summary>
    public void Turn(int slot, Quaternion end, float duration)
    {
        if (!Holds(slot)) return;
        _to[slot] = end;
        _duration[slot] = _tweens.CheckDuration(duration);
        _ease[slot] = _tweens.DefaultEase;
        _elapsed[slot] = 0;
        _state[slot] = Asked;
    }

    /// <summary>Stops the slot's turn where it stands.</summary>
    public void Stop(int slot)
    {
        if (Holds(slot)) _state[slot] = Idle;
    }

    /// <summary>True while the slot's transform is turning (asked, or under way).</summary>
    public bool IsTurning(int slot) => Holds(slot) && _state[slot] != Idle;

    bool Holds(int slot) => (uint)slot < (uint)_count && _targets[slot] != null;

    /// <summary>One frame of every turn, as a rotation tween of the same ease and duration would take it.</summary>
    internal void Step(float delta)
    {
        var state = _state;
        for (var i = 0; i < _count; i++)
        {
            if (state[i] == Idle) continue;
            var t = _targets[i]!;
            if (t.SceneObject.IsDestroyed)
            {
                state[i] = Idle;
                continue;
            }
            if (state[i] == Asked)
            {
                _from[i] = t.Rotation;
                state[i] = Turning;
            }
            var duration = _duration[i];
            var remaining = duration - _elapsed[i];
            if (delta < remaining - Epsilon)
            {
                _elapsed[i] += delta;
                var p = duration <= 0f ? 1f : (float)(_elapsed[i] / duration);
                var eased = p <= 0f ? 0f : p >= 1f ? 1f : Easing.Evaluate(_ease[i], p);
                t.Rotation = eased == 0f ? _from[i] : eased == 1f ? _to[i] : QuaternionMath.Lerp(_from[i], _to[i], eased);
                continue;
            }
            _elapsed[i] = duration;
            t.Rotation = _to[i];
            state[i] = Idle;
        }
    }

    void Grow()
    {
        var size = _targets.Length * 2;
        Array.Resize(ref _targets, size);
        Array.Resize(ref _from, size);
        Array.Resize(ref _to, size);
        Array.Resize(ref _elapsed, size);
        Array.Resize(ref _duration, size);
        Array.Resize(ref _ease, size);
        Array.Resize(ref _state, size);
    }
}
