namespace Keykeepers.Platform.Physics;

/// <summary>
/// Item indices gathered from several grid cells, each kept once. A stamp per item replaces a hash
/// set: starting a new gathering only bumps the stamp.
/// </summary>
internal sealed class CandidateSet
{
    int[] _stamps = new int[64];
    int[] _found = new int[64];
    int _stamp;
    int _count;

    /// <summary>Makes room for items 0 .. <paramref name="itemCount"/> - 1.</summary>
    public void Reserve(int itemCount)
    {
        if (_stamps.Length >= itemCount) return;
        _stamps = new int[Math.Max(itemCount, _stamps.Length * 2)];
        _found = new int[_stamps.Length];
    }

    /// <summary>Starts an empty set over items 0 .. <paramref name="itemCount"/> - 1.</summary>
    public void Begin(int itemCount)
    {
        Reserve(itemCount);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        _count = 0;
    }

    public int Count => _count;

    public void Add(int item)
    {
        if (_stamps[item] == _stamp) return;
        _stamps[item] = _stamp;
        _found[_count++] = item;
    }

    public ReadOnlySpan<int> Sorted()
    {
        var span = _found.AsSpan(0, _count);
        span.Sort();
        return span;
    }
}
