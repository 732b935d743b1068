using System.Diagnostics;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Times frames and counts what they allocate on the calling thread and how many gen-0
/// collections they cause, between <see cref="Begin"/> and <see cref="End"/>; over the window
/// (<see cref="BeginWindow"/> to <see cref="EndWindow"/>) also the thread's own CPU time.
/// </summary>
public sealed class FrameSampler
{
    readonly double[] _ms;
    int _count;
    long _startTimestamp;
    long _bytesAtStart;
    int _gen0AtStart;
    long _bytes;
    int _gen0;
    double? _cpuAtStart;
    double? _cpu;

    public FrameSampler(int capacity) => _ms = new double[Math.Max(1, capacity)];

    public int Count => _count;
    public long Bytes => _bytes;
    public int Gen0 => _gen0;

    public void BeginWindow()
    {
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _gen0AtStart = GC.CollectionCount(0);
        _cpuAtStart = ThreadClock.Milliseconds();
    }

    public void EndWindow()
    {
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        _gen0 += GC.CollectionCount(0) - _gen0AtStart;
        if (_cpuAtStart is { } start && ThreadClock.Milliseconds() is { } end) _cpu = (_cpu ?? 0) + end - start;
    }

    public void Begin() => _startTimestamp = Stopwatch.GetTimestamp();

    public void End()
    {
        // Times past the capacity are dropped, so recording never grows the array.
        if (_count < _ms.Length) _ms[_count++] = Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds;
    }

    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);

    public double Max
    {
        get
        {
            var max = 0.0;
            for (var i = 0; i < _count; i++) max = Math.Max(max, _ms[i]);
            return max;
        }
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 10 sorted samples, 0.5 gives index 4 and 0.95 gives
    /// index 9; the clamp makes q = 0 give the smallest.
    /// </summary>
    public double Percentile(double q)
    {
        if (_count == 0) return 0;
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * _count) - 1, 0, _count - 1)];
    }

    /// <summary>The figures every bench prints.</summary>
    public void AddTo(Dictionary<string, object?> line)
    {
        line["frames"] = _count;
        line["median_ms"] = Math.Round(Median, 3);
        line["p95_ms"] = Math.Round(P95, 3);
        line["max_ms"] = Math.Round(Max, 3);
        line["bytes_per_frame"] = _count == 0 ? 0 : Math.Round((double)_bytes / _count, 1);
        line["gen0"] = _gen0;
        // The calling thread's own CPU time per frame, where the system tells it.
        if (_cpu is { } cpu && _count > 0) line["cpu_ms"] = Math.Round(cpu / _count, 3);
    }
}
