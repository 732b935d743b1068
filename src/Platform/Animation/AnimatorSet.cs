using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// The motion of every animator of a scene as packed state, stepped in one pass after the late
/// updates, in the order the animators were added (the order their own late updates ran in when
/// each stepped itself, which the footprints their feet lay depend on). An animator is stepped
/// while it is started and its callbacks are on, exactly when the engine would have called it.
/// </summary>
public sealed class AnimatorSet
{
    readonly Engine _engine;
    Motion[] _motions = new Motion[64];
    Animator?[] _owners = new Animator?[64];
    int _count;
    // Animators removed since the last pass leave holes, closed at the start of the next pass so
    // the order of the rest never changes.
    bool _holes;

    internal AnimatorSet(Engine engine) => _engine = engine;

    /// <summary>Animators held.</summary>
    public int Count
    {
        get
        {
            var held = 0;
            for (var i = 0; i < _count; i++)
                if (_owners[i] != null) held++;
            return held;
        }
    }

    internal ref Motion At(int slot) => ref _motions[slot];

    internal int Add(Animator owner, in Motion start)
    {
        if (_count == _motions.Length)
        {
            Array.Resize(ref _motions, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        var slot = _count++;
        _motions[slot] = start;
        _owners[slot] = owner;
        return slot;
    }

    internal void Remove(int slot)
    {
        _owners[slot] = null;
        _motions[slot].Started = false;
        _holes = true;
    }

    /// <summary>One frame of every live animator's motion; feet put down are told to their listeners in order.</summary>
    internal void Step(float delta)
    {
        if (_holes) Close();
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            ref var m = ref _motions[i];
            if (!m.Started || !m.CallbacksOn) continue;
            var foot = m.Step(delta);
            if (foot == Foot.None) continue;
            var owner = _owners[i]!;
            try { owner.RaiseFootDown(foot == Foot.Left); }
            catch (Exception e) { _engine.ReportException(e, owner); }
        }
    }

    void Close()
    {
        _holes = false;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var owner = _owners[i];
            if (owner == null) continue;
            if (kept != i)
            {
                _motions[kept] = _motions[i];
                _owners[kept] = owner;
                owner.Slot = kept;
            }
            kept++;
        }
        Array.Clear(_owners, kept, _count - kept);
        _count = kept;
    }

    internal enum Foot : byte { None, Left, Right }

    /// <summary>One animator's settings, weights, phases and pose.</summary>
    internal struct Motion
    {
        public float Speed;
        public float BlendSpeed;
        public float WalkBobHeight;
        public float WalkSwayDegrees;
        public float WalkCyclesPerSecond;
        public float FightLunge;
        public float FightPitchDegrees;
        public float FightPunchesPerSecond;
        public float WalkWeight;
        public float FightWeight;
        public float WalkPhase;
        public float FightPhase;
        public Vector3 Offset;
        public Quaternion Rotation;
        /// <summary>The walk's and the fight's parameters are named and true.</summary>
        public bool WalkOn;
        public bool FightOn;
        public bool Started;
        public bool CallbacksOn;
        /// <summary>Someone listens for feet put down.</summary>
        public bool Listens;

        public static Motion Rest => new()
        {
            Speed = 1f,
            BlendSpeed = 8f,
            WalkBobHeight = 0.08f,
            WalkSwayDegrees = 6f,
            WalkCyclesPerSecond = 2f,
            FightLunge = 0.2f,
            FightPitchDegrees = 12f,
            FightPunchesPerSecond = 2f,
            Rotation = Quaternion.Identity,
        };

        public readonly AnimatorPose Pose => WalkWeight == 0f && FightWeight == 0f
            ? AnimatorPose.Identity
            : new AnimatorPose(Offset, Rotation, Vector3.One);

        /// <summary>One frame: blend towards the parameters, advance the cycles, pose; which foot came down, if any is heard.</summary>
        public Foot Step(float delta)
        {
            var dt = delta * Speed;
            WalkWeight = Approach(WalkWeight, WalkOn ? 1f : 0f, BlendSpeed * dt);
            FightWeight = Approach(FightWeight, FightOn ? 1f : 0f, BlendSpeed * dt);
            var before = WalkPhase;
            WalkPhase = Wrap(WalkPhase + dt * WalkCyclesPerSecond);
            FightPhase = Wrap(FightPhase + dt * FightPunchesPerSecond);
            Compose();
            if (WalkWeight <= 0.5f || !Listens) return Foot.None;
            if (WalkPhase < before) return Foot.Left;
            return before < 0.5f && WalkPhase >= 0.5f ? Foot.Right : Foot.None;
        }

        void Compose()
        {
            if (WalkWeight == 0f && FightWeight == 0f) return;
            var step = MathF.Sin(2f * MathF.PI * WalkPhase);
            // Without the fight the punch only ever multiplies a zero weight, and it is never
            // negative: +0 in its place gives the same zero, sign and all, without the sine.
            var punch = FightWeight == 0f ? 0f : MathF.Max(0f, MathF.Sin(2f * MathF.PI * FightPhase));
            punch *= punch;
            Offset = new Vector3(0f, WalkWeight * WalkBobHeight * MathF.Abs(step), FightWeight * FightLunge * punch);
            Rotation = Rotations.Euler(FightWeight * FightPitchDegrees * punch, 0f, WalkWeight * WalkSwayDegrees * step);
        }

        static float Approach(float value, float target, float maxStep) =>
            value < target ? MathF.Min(value + maxStep, target) : MathF.Max(value - maxStep, target);

        internal static float Wrap(float phase) => phase - MathF.Floor(phase);
    }
}
