using System.Buffers;

namespace Keykeepers.Platform.Storage;

/// <summary>
/// Writes snapshots of one file on a background thread, each through <see cref="AtomicFile"/>
/// (temporary file, flush to disk, rename), one after the other in the order they were taken.
/// A snapshot taken while another waits replaces it: only the last one matters. The caller fills
/// a snapshot into a buffer of its own, reused, and swaps it in under a short lock, as the writer
/// swaps it with its own: the caller never waits for the disk, nor for the writer's swap while it
/// serialises, unless it asks to (<see cref="Flush"/>).
/// For a while after each write the writer looks for the next snapshot itself, every few
/// milliseconds, so a save soon after another (the usual burst) does not wake a sleeping thread
/// from inside the caller's frame; only a save after a long quiet spell does.
/// Failures are kept for the owner to report on its own thread.
/// </summary>
internal sealed class PrefsWriter : IDisposable
{
    const int PollMilliseconds = 2;
    static readonly TimeSpan DefaultPollSpell = TimeSpan.FromSeconds(2);

    readonly string _path;
    readonly object _gate = new();
    // Three buffers go round: the caller fills one, the latest snapshot waits in another, the writer writes the third.
    ArrayBufferWriter<byte> _filling = new(4096);
    ArrayBufferWriter<byte> _pending = new(4096);
    ArrayBufferWriter<byte> _writing = new(4096);
    Thread? _thread;
    bool _hasPending;
    bool _stopping;
    // True while the writer sleeps on the lock and a snapshot must wake it; otherwise it is polling.
    bool _asleep;
    long _taken;
    long _written;
    string? _failure;
    volatile int _failures;
    volatile bool _lastFailed;
    readonly long _pollSpell;
    readonly bool _ownerOnly;

    /// <param name="pollSpell">How long after a write the writer keeps looking for the next snapshot before it sleeps.</param>
    /// <param name="ownerOnly">The file is created readable by its owner only.</param>
    public PrefsWriter(string path, TimeSpan? pollSpell = null, bool ownerOnly = false)
    {
        _path = path;
        _ownerOnly = ownerOnly;
        _pollSpell = (long)((pollSpell ?? DefaultPollSpell).TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>Takes a snapshot: <paramref name="fill"/> writes it into the reused buffer, on the caller's thread.</summary>
    public void Submit<TState>(TState state, Action<TState, IBufferWriter<byte>> fill)
    {
        // Filled outside the lock, into a buffer the writer never touches; only the swap is locked.
        _filling.ResetWrittenCount();
        fill(state, _filling);
        lock (_gate)
        {
            (_pending, _filling) = (_filling, _pending);
            _hasPending = true;
            _taken++;
            if (_thread == null) Start();
            else if (_asleep) Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every snapshot taken so far is on disk (or failed); false after <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _taken;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _thread is not { IsAlive: true }) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>How many writes have failed so far; read without a lock, so the owner can look every frame.</summary>
    public int Failures => _failures;

    /// <summary>True while the last write that ended failed.</summary>
    public bool LastWriteFailed => _lastFailed;

    /// <summary>The last write's failure, once; null when there is none to report.</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
    }

    void Start()
    {
        // A background thread: a process that ends without disposing the store is not kept alive.
        _thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    void Run()
    {
        var pollUntil = 0L;
        while (true)
        {
            long snapshot;
            lock (_gate)
            {
                if (!_hasPending && !_stopping && System.Diagnostics.Stopwatch.GetTimestamp() >= pollUntil)
                {
                    _asleep = true;
                    while (!_hasPending && !_stopping) Monitor.Wait(_gate);
                    _asleep = false;
                }
                if (_hasPending)
                {
                    (_pending, _writing) = (_writing, _pending);
                    _hasPending = false;
                    snapshot = _taken;
                }
                else if (_stopping) return;
                else snapshot = -1;
            }
            if (snapshot < 0)
            {
                Thread.Sleep(PollMilliseconds);
                continue;
            }
            var failure = Write();
            lock (_gate)
            {
                _written = snapshot;
                if (failure != null)
                {
                    _failure = failure;
                    _failures++;
                }
                _lastFailed = failure != null;
                Monitor.PulseAll(_gate);
            }
            pollUntil = System.Diagnostics.Stopwatch.GetTimestamp() + _pollSpell;
        }
    }

    string? Write()
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, _writing.WrittenSpan, _ownerOnly);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
