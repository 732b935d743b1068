using System.Numerics;

namespace Keykeepers.Platform.Physics;

/// <summary>
/// Sorts pair keys (two collider ids packed in a long, low id high) with their places, stably.
/// Ids are slots handed out densely, so the usual way is one counting pass by the low id, which
/// leaves short runs (a collider's few partners) to finish by the high id; a run of many (a floor
/// under a crowd) and ids too far apart for a count per id go through an LSD radix sort over only
/// the bits the ids use. A crowd has tens of thousands of pairs a step: sorting them streams
/// through memory, where a hash set of them misses the cache on every probe.
/// Buffers are kept between sorts.
/// </summary>
internal sealed class PairRadixSort
{
    const int DigitBits = 11;
    const int Buckets = 1 << DigitBits;

    // Runs of one low id up to this long are finished by insertion.
    const int ShortRun = 24;

    readonly int[] _counts = new int[Buckets];
    int[] _starts = new int[256];
    ulong[] _keys = new ulong[256];
    ulong[] _keysSpare = new ulong[256];
    int[] _places = new int[256];
    int[] _placesSpare = new int[256];

    /// <summary>Sorts the first <paramref name="count"/> of <paramref name="pairs"/> into <paramref name="sortedKeys"/> and their places into <paramref name="sortedPlaces"/>; equal keys keep the order of their places.</summary>
    public void Sort(long[] pairs, int count, ref long[] sortedKeys, ref int[] sortedPlaces)
    {
        if (sortedKeys.Length < count) sortedKeys = new long[Math.Max(count, sortedKeys.Length * 2)];
        if (sortedPlaces.Length < count) sortedPlaces = new int[sortedKeys.Length];
        if (count == 0) return;
        Reserve(count);
        var highest = 0L;
        var highestLow = 0L;
        for (var i = 0; i < count; i++)
        {
            highestLow = Math.Max(highestLow, pairs[i] >> 32);
            highest = Math.Max(highest, pairs[i] & uint.MaxValue);
        }
        highest = Math.Max(highest, highestLow);
        if (highestLow < (long)count * 4 + 65536) ByLowId(pairs, count, (int)highestLow, sortedKeys, sortedPlaces);
        else Radix(pairs, count, highest, sortedKeys, sortedPlaces);
    }

    /// <summary>A counting pass by the low id, then each id's run finished by the high id.</summary>
    void ByLowId(long[] pairs, int count, int highestLow, long[] sortedKeys, int[] sortedPlaces)
    {
        if (_starts.Length < highestLow + 2) _starts = new int[Math.Max(highestLow + 2, _starts.Length * 2)];
        var starts = _starts;
        Array.Clear(starts, 0, highestLow + 2);
        for (var i = 0; i < count; i++) starts[(int)(pairs[i] >> 32) + 1]++;
        for (var id = 0; id <= highestLow; id++) starts[id + 1] += starts[id];
        // starts[id] now tells where id's run begins; filling moves it to where the run ends.
        for (var i = 0; i < count; i++)
        {
            var key = pairs[i];
            var to = starts[(int)(key >> 32)]++;
            sortedKeys[to] = key;
            sortedPlaces[to] = i;
        }
        var from = 0;
        for (var id = 0; id <= highestLow; id++)
        {
            var end = starts[id];
            if (end - from > ShortRun) RadixRun(sortedKeys, sortedPlaces, from, end);
            else if (end - from > 1) InsertionRun(sortedKeys, sortedPlaces, from, end);
            from = end;
        }
    }

    static void InsertionRun(long[] keys, int[] places, int from, int end)
    {
        for (var i = from + 1; i < end; i++)
        {
            var key = keys[i];
            var place = places[i];
            var j = i - 1;
            for (; j >= from && keys[j] > key; j--)
            {
                keys[j + 1] = keys[j];
                places[j + 1] = places[j];
            }
            keys[j + 1] = key;
            places[j + 1] = place;
        }
    }

    /// <summary>A long run of one low id, sorted by the high id in place through the spare buffers.</summary>
    void RadixRun(long[] keys, int[] places, int from, int end)
    {
        var count = end - from;
        var highest = 0L;
        for (var i = from; i < end; i++)
        {
            highest = Math.Max(highest, keys[i] & uint.MaxValue);
            _keys[i - from] = (ulong)keys[i] & uint.MaxValue;
            _places[i - from] = i;
        }
        var bits = 64 - BitOperations.LeadingZeroCount((ulong)highest);
        for (var shift = 0; shift < bits; shift += DigitBits) Pass(count, shift);
        var high = keys[from] & ~(long)uint.MaxValue;
        for (var i = 0; i < count; i++)
        {
            _placesSpare[i] = places[_places[i]];
            keys[from + i] = high | (long)_keys[i];
        }
        Array.Copy(_placesSpare, 0, places, from, count);
    }

    void Radix(long[] pairs, int count, long highest, long[] sortedKeys, int[] sortedPlaces)
    {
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
