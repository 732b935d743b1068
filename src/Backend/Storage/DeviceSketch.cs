namespace Keykeepers.Backend.Storage;

/// <summary>
/// How many distinct devices a range of days saw, from per-day registers rather than from the devices
/// themselves (a HyperLogLog sketch): each day keeps, per register, the longest run of leading zero bits
/// among its devices' hashes, and a range merges its days' registers by taking the largest. The answer is
/// within a few percent, costs <see cref="Registers"/> rows per day and game whatever the number of
/// players, and merges across games without counting a device twice. A day's registers are kept as one
/// text of <see cref="Registers"/> characters, '0' plus the rank, so a range reads one row per day,
/// game and shard.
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

    public static string Empty { get; } = new('0', Registers);

    /// <summary>Raises each register of <paramref name="ranks"/> to the one stored in <paramref name="registers"/>.</summary>
    /// <returns>Whether any register of <paramref name="ranks"/> changed.</returns>
    public static bool Merge(int[] ranks, string registers)
    {
        var changed = false;
        for (var i = 0; i < Registers && i < registers.Length; i++)
        {
            var rank = Math.Clamp(registers[i] - '0', 0, 64);
            if (rank <= ranks[i]) continue;
            ranks[i] = rank;
            changed = true;
        }
        return changed;
    }

    public static string Text(int[] ranks) => string.Create(Registers, ranks, (chars, r) =>
    {
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)('0' + r[i]);
    });

    /// <param name="ranks">The merged rank of each register; 0 where no device reached it.</param>
    public static long Estimate(int[] ranks)
    {
        var zeros = ranks.Count(r => r == 0);
        if (zeros == Registers) return 0;
        double sum = 0;
        foreach (var rank in ranks) sum += Math.Pow(2, -rank);
        const double m = Registers;
        var alpha = 0.7213 / (1 + 1.079 / m);
        var estimate = alpha * m * m / sum;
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
