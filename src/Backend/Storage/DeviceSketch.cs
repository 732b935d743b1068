namespace Keykeepers.Backend.Storage;

/// <summary>
/// How many distinct devices a range of days saw, from per-day registers rather than from the devices
/// themselves (a HyperLogLog sketch): each day keeps, per register, the longest run of leading zero bits
/// among its devices' hashes, and a range merges its days' registers by taking the largest. The answer is
/// within a few percent, costs <see cref="Registers"/> rows per day and game whatever the number of
/// players, and merges across games without counting a device twice.
/// </summary>
public static class DeviceSketch
{
    public const int Bits = 8;
    public const int Registers = 1 << Bits;

    /// <summary>The register and the rank (1 + leading zeros of the rest of the hash) of one device.</summary>
    public static (int Register, int Rank) Of(string deviceKey)
    {
        var hash = Hash(deviceKey);
        var register = (int)(hash >> (64 - Bits));
        var rest = hash << Bits;
        var rank = rest == 0 ? 64 - Bits + 1 : System.Numerics.BitOperations.LeadingZeroCount(rest) + 1;
        return (register, rank);
    }

    /// <param name="ranks">The merged rank of each register that any device reached; missing registers are 0.</param>
    public static long Estimate(IReadOnlyDictionary<int, int> ranks)
    {
        if (ranks.Count == 0) return 0;
        double sum = Registers - ranks.Count;
        foreach (var rank in ranks.Values) sum += Math.Pow(2, -rank);
        const double m = Registers;
        var alpha = 0.7213 / (1 + 1.079 / m);
        var estimate = alpha * m * m / sum;
        var zeros = Registers - ranks.Count;
        // Few devices: counting empty registers is the more exact estimate there.
        if (estimate <= 2.5 * m && zeros > 0) estimate = m * Math.Log(m / zeros);
        return (long)Math.Round(estimate);
    }

    /// <summary>FNV-1a over the UTF-16 text, then a 64-bit finalizer: the same on every instance and run.</summary>
    static ulong Hash(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        hash ^= hash >> 33;
        hash *= 0xff51afd7ed558ccdUL;
        hash ^= hash >> 33;
        hash *= 0xc4ceb9fe1a85ec53UL;
        hash ^= hash >> 33;
        return hash;
    }
}
