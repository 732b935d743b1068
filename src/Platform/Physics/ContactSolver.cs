using System.Numerics;
using System.Runtime.InteropServices;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Sequential impulses on single-point contacts, linear only: normal impulses stop approach (a
/// gap may still be closed within the step, so falling bodies land flush), friction impulses are
/// bounded by the normal ones, and what penetration is left is pushed out after integration.
/// </summary>
internal static class ContactSolver
{
    const float PenetrationSlop = 0.002f;
    const float PushOutShare = 0.8f;
    const float BounceMinimumSpeed = 1f;

    public static void Solve(List<Contact> list, float dt, int iterations)
    {
        var contacts = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < contacts.Length; i++) Prepare(ref contacts[i], dt);
        for (var iteration = 0; iteration < iterations; iteration++)
            for (var i = 0; i < contacts.Length; i++) Apply(ref contacts[i]);
        for (var i = 0; i < contacts.Length; i++) DampSpin(ref contacts[i], dt);
    }

    public static void PushOut(List<Contact> list)
    {
        var contacts = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            var sum = c.InverseMassA + c.InverseMassB;
            if (sum <= 0 || c.Separation >= -PenetrationSlop) continue;
            var correction = c.Normal * ((-c.Separation - PenetrationSlop) * PushOutShare / sum);
            if (c.InverseMassA > 0) c.A!.PushOut(-correction * c.InverseMassA);
            if (c.InverseMassB > 0) c.B!.PushOut(correction * c.InverseMassB);
        }
    }

    static void Prepare(ref Contact c, float dt)
    {
        c.InverseMassA = c.A?.InverseMass ?? 0f;
        c.InverseMassB = c.B?.InverseMass ?? 0f;
        c.NormalImpulse = 0;
        c.TangentImpulse = Vector3.Zero;
        var approach = Vector3.Dot(Relative(c), c.Normal);
        c.TargetSpeed = c.Separation > 0 ? -c.Separation / dt : 0f;
        if (c.Restitution > 0 && approach < -BounceMinimumSpeed)
            c.TargetSpeed = MathF.Max(c.TargetSpeed, -c.Restitution * approach);
    }

    static void Apply(ref Contact c)
    {
        var sum = c.InverseMassA + c.InverseMassB;
        if (sum <= 0) return;
        var relative = Relative(c);
        var normalSpeed = Vector3.Dot(relative, c.Normal);
        var accumulated = MathF.Max(0f, c.NormalImpulse + (c.TargetSpeed - normalSpeed) / sum);
        var normalDelta = accumulated - c.NormalImpulse;
        c.NormalImpulse = accumulated;
        Push(ref c, c.Normal * normalDelta);

        relative = Relative(c);
        var tangent = relative - c.Normal * Vector3.Dot(relative, c.Normal);
        var tangentAccumulated = c.TangentImpulse - tangent / sum;
        var limit = c.Friction * c.NormalImpulse;
        var length = tangentAccumulated.Length();
        if (length > limit) tangentAccumulated *= limit / length;
        var tangentDelta = tangentAccumulated - c.TangentImpulse;
        c.TangentImpulse = tangentAccumulated;
        Push(ref c, tangentDelta);
    }

    /// <summary>Impulse onto B, its opposite onto A.</summary>
    static void Push(ref Contact c, Vector3 impulse)
    {
        if (c.InverseMassA > 0) c.A!.SolverVelocity -= impulse * c.InverseMassA;
        if (c.InverseMassB > 0) c.B!.SolverVelocity += impulse * c.InverseMassB;
    }

    static Vector3 Relative(in Contact c) => (c.B?.SolverVelocity ?? Vector3.Zero) - (c.A?.SolverVelocity ?? Vector3.Zero);

    static void DampSpin(ref Contact c, float dt)
    {
        if (c.NormalImpulse <= 0) return;
        var keep = MathF.Max(0f, 1f - c.Friction * 10f * dt);
        if (c.InverseMassA > 0) c.A!.DampSpin(keep);
        if (c.InverseMassB > 0) c.B!.DampSpin(keep);
    }
}
