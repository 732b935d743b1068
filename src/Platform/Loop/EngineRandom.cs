/*
 * Turns one seed into a repeatable stream of 32-bit draws and shapes them into floats, integers,
 * points, directions and rotations. The draws share four state words, so a result depends on the
 * seed and on how many draws came before it; adding or reordering a call shifts what later callers
 * get.
 */
using System.Numerics;

namespace Keykeepers.Platform.Loop;

/// <summary>
/// The engine's one random source (xoshiro128**), seedable so that tests and replays repeat exactly
/// on every runtime version.
/// </summary>
public sealed class EngineRandom
{
    uint _s0, _s1, _s2, _s3;

    public EngineRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // Casting through uint stops a negative seed from sign-extending: -1 enters as 0xFFFFFFFF.
        // SplitMix moves x on at each call, so each state word comes from a different x.
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public uint NextUInt()
    {
        // The result and t both read _s1 before the steps below change it, and later steps use
        // words already updated, so their order is part of the sequence.
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // Subtracting as long avoids int overflow on wide ranges. The draw is then scaled, not
        // divided: for Range(0, 10), a draw of 0x80000000 gives 2^31 * 10 >> 32 = 5.
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public Vector3 InsideUnitSphere
    {
        get
        {
            // Points outside the sphere are redrawn, not pulled in, which keeps the density even;
            // the number of draws used therefore varies.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.Length();
                // Dividing by a length near zero would give an unreliable direction, so such a
                // point is drawn again.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            return q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
        }
    }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
