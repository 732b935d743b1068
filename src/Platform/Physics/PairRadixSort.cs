using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Sorts pair keys (two collider ids packed in a long, low id high) with their places, by an
/// LSD radix sort over only the bits the ids use. A crowd has tens of thousands of pairs a step:
/// sorting them streams through memory, where a hash set of them misses the cache on every probe.
/// Buffers are kept between sorts.
/// </summary>
internal sealed class PairRadixSort
{
    const int DigitBits = 11;
    const int Buckets = 1 << DigitBits;

    readonly int[] _counts = new int[Buckets];
    ulong[] _keys = new ulong[256];
    ulong[] _keysSpare = new ulong[256];
    int[] _places = new int[256];
    int[] _placesSpare = new int[256];

    /// <summary>Sorts the first <paramref name="count"/> of <paramref name="pairs"/> into <paramref name="sortedKeys"/> and their places into <paramref name="sortedPlaces"/>.</summary>
    public void Sort(long[] pairs, int count, ref long[] sortedKeys, ref int[] sortedPlaces)
    {
        if (sortedKeys.Length < count) sortedKeys = new long[Math.Max(count, sortedKeys.Length * 2)];
        if (sortedPlaces.Length < count) sortedPlaces = new int[sortedKeys.Length];
        if (count == 0) return;
        Reserve(count);
        var highest = 0L;
        for (var i = 0; i < count; i++) highest = Math.Max(highest, Math.Max(pairs[i] >> 32, pairs[i] & uint.MaxValue));
        var bits = 64 - BitOperations.LeadingZeroCount((ulong)highest);
        // Packed tighter, (low, high) keep their order, and fewer passes cover the key.
        for (var i = 0; i < count; i++)
        {
            var key = (ulong)pairs[i];
            _keys[i] = ((key >> 32) << bits) | (key & uint.MaxValue);
            _places[i] = i;
        }
        for (var shift = 0; shift < bits * 2; shift += DigitBits) Pass(count, shift);
        for (var i = 0; i < count; i++)
        {
            sortedPlaces[i] = _places[i];
            sortedKeys[i] = pairs[_places[i]];
        }
    }

    void Pass(int count, int shift)
    {
        Array.Clear(_counts);
        for (var i = 0; i < count; i++) _counts[(int)(_keys[i] >> shift) & (Buckets - 1)]++;
        var sum = 0;
        for (var b = 0; b < Buckets; b++)
        {
            var c = _counts[b];
            _counts[b] = sum;
            sum += c;
        }
        for (var i = 0; i < count; i++)
        {
            var to = _counts[(int)(_keys[i] >> shift) & (Buckets - 1)]++;
            _keysSpare[to] = _keys[i];
            _placesSpare[to] = _places[i];
        }
        (_keys, _keysSpare) = (_keysSpare, _keys);
        (_places, _placesSpare) = (_placesSpare, _places);
    }

    void Reserve(int count)
    {
        if (_keys.Length >= count) return;
        var size = Math.Max(count, _keys.Length * 2);
        _keys = new ulong[size];
        _keysSpare = new ulong[size];
        _places = new int[size];
        _placesSpare = new int[size];
    }
}
