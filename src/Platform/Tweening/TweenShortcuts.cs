using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tweening;

/// <summary>
/// The usual tweens of a transform or a fadable, each a thin layer over the engine's value tween,
/// with the transform (or fadable) as target. The accessors are static, so starting one allocates
/// only its handle.
/// </summary>
public static class TweenShortcuts
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, Position, SetPosition, end, duration);

    /// <summary>
    /// A move to <paramref name="end"/> that can be sent on: given its own running handle back, it
    /// retargets that tween instead of starting another, moving exactly as a fresh move started now
    /// would once it had the last word over the running one (asked at most once a frame). A dead or
    /// default handle starts a new move. The handle that comes back drives the move in either case.
    /// </summary>
    public static Tween DoMoveChasing(this Transform t, Tween running, Vector3 end, float duration)
    {
        if (running.Core is ChaseCore chase && ReferenceEquals(chase.Target, t))
        {
            chase.Retarget(end, duration);
            return running;
        }
        var core = t.Engine.Tweens.Rent<ChaseCore>(duration);
        core.Access = new Accessor<Vector3>(t, Position, SetPosition);
        core.EndValue = end;
        return t.Engine.Tweens.Launch(core, t);
    }

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, LocalPosition, SetLocalPosition, end, duration);

    public static Tween DoMoveX(this Transform t, float end, float duration) => Axis(t, 0, false, end, duration);
    public static Tween DoMoveY(this Transform t, float end, float duration) => Axis(t, 1, false, end, duration);
    public static Tween DoMoveZ(this Transform t, float end, float duration) => Axis(t, 2, false, end, duration);
    public static Tween DoLocalMoveX(this Transform t, float end, float duration) => Axis(t, 0, true, end, duration);
    public static Tween DoLocalMoveY(this Transform t, float end, float duration) => Axis(t, 1, true, end, duration);
    public static Tween DoLocalMoveZ(this Transform t, float end, float duration) => Axis(t, 2, true, end, duration);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="numJumps"/> hops <paramref name="power"/> high.</summary>
    public static Tween DoJump(this Transform t, Vector3 end, float power, int numJumps, float duration) =>
        Jump(t, Position, SetPosition, end, power, numJumps, duration);

    public static Tween DoLocalJump(this Transform t, Vector3 end, float power, int numJumps, float duration) =>
        Jump(t, LocalPosition, SetLocalPosition, end, power, numJumps, duration);

    /// <summary>Turns to the Euler angles (degrees) the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 euler, float duration) =>
        DoRotateQuaternion(t, Rotations.Euler(euler), duration);

    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration) =>
        DoLocalRotateQuaternion(t, Rotations.Euler(euler), duration);

    /// <summary>Turns to <paramref name="end"/>; asked again before it ends, the new turn replaces the running one.</summary>
    public static Tween DoRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        t.Engine.Tweens.Turn(t, false, new Accessor<Quaternion>(t, Rotation, SetRotation), end, duration);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        t.Engine.Tweens.Turn(t, true, new Accessor<Quaternion>(t, LocalRotation, SetLocalRotation), end, duration);

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        Vector(t, LocalScale, SetLocalScale, end, duration);

    public static Tween DoScale(this Transform t, float end, float duration) => DoScale(t, new Vector3(end), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and rings back to the scale it had:
    /// <paramref name="vibrato"/> oscillations, <paramref name="elasticity"/> (0–1) how far they swing back past it.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var core = t.Engine.Tweens.Rent<PunchCore>(duration);
        core.Access = new Accessor<Vector3>(t, LocalScale, SetLocalScale);
        core.Punch = punch;
        core.Vibrato = Math.Max(vibrato, 1);
        core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t.Engine.Tweens.Launch(core, t);
    }

    /// <summary>Fades the alpha, in the engine of the fadable's own scene.</summary>
    public static Tween DoFade(this IFadable target, float end, float duration)
    {
        return target.Engine.Tweens.Value<float, FloatMath>(new Accessor<float>(target, Alpha, SetAlpha), end, duration, target);
    }

    static Tween Vector(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration) =>
        t.Engine.Tweens.Value<Vector3, Vector3Math>(new Accessor<Vector3>(t, get, set), end, duration, t);

    static Tween Jump(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float power,
        int numJumps, float duration)
    {
        var core = t.Engine.Tweens.Rent<JumpCore>(duration);
        core.Access = new Accessor<Vector3>(t, get, set);
        core.EndValue = end;
        core.Power = power;
        core.Jumps = Math.Max(numJumps, 1);
        return t.Engine.Tweens.Launch(core, t);
    }

    static Tween Axis(Transform t, int axis, bool local, float end, float duration)
    {
        var get = local ? LocalAxisGet[axis] : AxisGet[axis];
        var set = local ? LocalAxisSet[axis] : AxisSet[axis];
        return t.Engine.Tweens.Value<float, FloatMath>(new Accessor<float>(t, get, set), end, duration, t);
    }

    static Transform T(object o) => (Transform)o;

    static Vector3 With(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }

    static readonly Func<object, Vector3> Position = o => T(o).Position;
    static readonly Action<object, Vector3> SetPosition = (o, v) => T(o).Position = v;
    static readonly Func<object, Vector3> LocalPosition = o => T(o).LocalPosition;
    static readonly Action<object, Vector3> SetLocalPosition = (o, v) => T(o).LocalPosition = v;
    static readonly Func<object, Vector3> LocalScale = o => T(o).LocalScale;
    static readonly Action<object, Vector3> SetLocalScale = (o, v) => T(o).LocalScale = v;
    static readonly Func<object, Quaternion> Rotation = o => T(o).Rotation;
    static readonly Action<object, Quaternion> SetRotation = (o, v) => T(o).Rotation = v;
    static readonly Func<object, Quaternion> LocalRotation = o => T(o).LocalRotation;
    static readonly Action<object, Quaternion> SetLocalRotation = (o, v) => T(o).LocalRotation = v;
    static readonly Func<object, float> Alpha = o => ((IFadable)o).Alpha;
    static readonly Action<object, float> SetAlpha = (o, v) => ((IFadable)o).Alpha = v;

    static readonly Func<object, float>[] AxisGet =
        [o => T(o).Position.X, o => T(o).Position.Y, o => T(o).Position.Z];
    static readonly Func<object, float>[] LocalAxisGet =
        [o => T(o).LocalPosition.X, o => T(o).LocalPosition.Y, o => T(o).LocalPosition.Z];
    static readonly Action<object, float>[] AxisSet =
    [
        (o, v) => T(o).Position = With(T(o).Position, 0, v),
        (o, v) => T(o).Position = With(T(o).Position, 1, v),
        (o, v) => T(o).Position = With(T(o).Position, 2, v),
    ];
    static readonly Action<object, float>[] LocalAxisSet =
    [
        (o, v) => T(o).LocalPosition = With(T(o).LocalPosition, 0, v),
        (o, v) => T(o).LocalPosition = With(T(o).LocalPosition, 1, v),
        (o, v) => T(o).LocalPosition = With(T(o).LocalPosition, 2, v),
    ];
}
