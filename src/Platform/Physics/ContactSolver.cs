using System.Numerics;
using System.Runtime.InteropServices;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Sequential impulses on single-point contacts, linear only: normal impulses stop approach (a
/// gap may still be closed within the step, so falling bodies land flush), friction impulses are
/// bounded by the normal ones, and what penetration is left is pushed out after integration.
/// </summary>
internal sealed class ContactSolver
{
    const float PenetrationSlop = 0.002f;
    const float PushOutShare = 0.8f;
    const float BounceMinimumSpeed = 1f;

    // The passes run over velocities copied into one array, slot 0 a still "no body", so each
    // impulse costs an array access instead of a visit to a body object.
    Vector3[] _velocities = new Vector3[64];
    Rigidbody?[] _owners = new Rigidbody?[64];
    int[] _stamps = new int[64];
    int[] _used = new int[64];
    int _usedCount;
    int _stamp;

    public void Solve(List<Contact> list, float dt, int iterations, int bodyCount)
    {
        var contacts = CollectionsMarshal.AsSpan(list);
        BeginVelocities(bodyCount + 1);
        for (var i = 0; i < contacts.Length; i++) Prepare(ref contacts[i], dt);
        for (var iteration = 0; iteration < iterations; iteration++)
            for (var i = 0; i < contacts.Length; i++) Apply(ref contacts[i]);
        WriteBackVelocities();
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

    void BeginVelocities(int slots)
    {
        if (_velocities.Length < slots)
        {
            var size = Math.Max(slots, _velocities.Length * 2);
            _velocities = new Vector3[size];
            _owners = new Rigidbody?[size];
            _stamps = new int[size];
            _used = new int[size];
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        _velocities[0] = Vector3.Zero;
        _usedCount = 0;
    }

    /// <summary>The body's slot (its list index + 1), its velocity copied in on first use this step.</summary>
    int SlotOf(Rigidbody? body)
    {
        if (body == null) return 0;
        var slot = body.ListIndex + 1;
        if (_stamps[slot] == _stamp) return slot;
        _stamps[slot] = _stamp;
        _velocities[slot] = body.SolverVelocity;
        _owners[slot] = body;
        _used[_usedCount++] = slot;
        return slot;
    }

    /// <summary>Only awake dynamic bodies take impulses; the others keep their own velocity.</summary>
    void WriteBackVelocities()
    {
        for (var i = 0; i < _usedCount; i++)
        {
            var slot = _used[i];
            var body = _owners[slot]!;
            if (body.InverseMass > 0) body.SolverVelocity = _velocities[slot];
            _owners[slot] = null;
        }
    }

    void Prepare(ref Contact c, float dt)
    {
        c.InverseMassA = c.A?.InverseMass ?? 0f;
        c.InverseMassB = c.B?.InverseMass ?? 0f;
        c.SlotA = SlotOf(c.A);
        c.SlotB = SlotOf(c.B);
        c.NormalImpulse = 0;
        c.TangentImpulse = Vector3.Zero;
        var approach = Vector3.Dot(Relative(c), c.Normal);
        c.TargetSpeed = c.Separation > 0 ? -c.Separation / dt : 0f;
        if (c.Restitution > 0 && approach < -BounceMinimumSpeed)
            c.TargetSpeed = MathF.Max(c.TargetSpeed, -c.Restitution * approach);
    }

    void Apply(ref Contact c)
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
    void Push(ref Contact c, Vector3 impulse)
    {
        if (c.InverseMassA > 0) _velocities[c.SlotA] -= impulse * c.InverseMassA;
        if (c.InverseMassB > 0) _velocities[c.SlotB] += impulse * c.InverseMassB;
    }

    Vector3 Relative(in Contact c) => _velocities[c.SlotB] - _velocities[c.SlotA];

    static void DampSpin(ref Contact c, float dt)
    {
        if (c.NormalImpulse <= 0) return;
        var keep = MathF.Max(0f, 1f - c.Friction * 10f * dt);
        if (c.InverseMassA > 0) c.A!.DampSpin(keep);
        if (c.InverseMassB > 0) c.B!.DampSpin(keep);
    }
}
