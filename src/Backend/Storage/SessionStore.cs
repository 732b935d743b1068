using System.Data.Common;
using System.Threading.Channels;
using Keykeepers.Backend.Analytics;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Stores session documents, once per session key, by group commit: posts that arrive together wait in
/// one queue and are written by a few writers, each taking whatever is waiting (up to
/// <see cref="MaxBatch"/>) into one transaction. A post is answered only once its transaction has
/// committed, so an acknowledged session is stored; the commit's cost is shared by the whole batch.
/// The SDK may post the same document again after a lost answer, maybe to another backend over the
/// same database: the repeat is not stored nor counted again.
/// </summary>
public sealed class SessionStore : IAsyncDisposable
{
    public const int MaxBatch = 256;

    /// <summary>How often writer 0 folds the shards of past days' rollup rows into one (see <see cref="SessionRollup.CompactAsync"/>).</summary>
    public static readonly TimeSpan CompactEvery = TimeSpan.FromMinutes(10);

    /// <summary>How often the ingest's one information line is written, with the counts since the last one.</summary>
    public static readonly TimeSpan LogEvery = TimeSpan.FromMinutes(1);

    readonly BackendDatabase _database;
    readonly SessionRollup _rollup;
    readonly ILogger<SessionStore> _logger;
    readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });
    readonly Lazy<Task[]> _writers;
    readonly QueuedRollups? _queued;
    long _stored, _duplicates;
    long _lastLogTicks = Environment.TickCount64;
    long _lastCompactTicks = long.MinValue / 2;

    public SessionStore(BackendDatabase database, SessionRollup rollup, ILogger<SessionStore> logger)
    {
        _database = database;
        _rollup = rollup;
        _logger = logger;
        // SQLite has one writer at a time anyway; PostgreSQL overlaps one batch's commit with the next one's statements.
        // Each writer adds to rollup rows of its own (its shard), so their commits overlap instead of queueing.
        var writers = database is SqliteBackendDatabase ? 1 : Schema.Shards;
        // On PostgreSQL a post's transaction only stores the session and queues it; workers roll the queue up in
        // large batches. SQLite's one writer already shares each flush over a whole batch, rollups included.
        if (database is PostgresBackendDatabase) _queued = new QueuedRollups(database, rollup, logger);
        _writers = new Lazy<Task[]>(() => [.. Enumerable.Range(0, writers).Select(shard => Task.Run(() => WriteLoopAsync(shard)))]);
    }

    /// <summary>Starts the roll-up workers, which also take what an instance that stopped left queued.</summary>
    public void Start() => _queued?.Start();

    /// <summary>Before a read: counts what was queued before it (see <see cref="QueuedRollups.CatchUpAsync"/>).</summary>
    public Task CatchUpAsync(CancellationToken cancellationToken = default) =>
        _queued?.CatchUpAsync(cancellationToken) ?? Task.CompletedTask;

    sealed record Pending(IncomingSession Session, TaskCompletionSource<bool> Done);

    /// <returns>true when stored, false when a session with that key was already there.</returns>
    public Task<bool> AddAsync(SessionDocument document, DateTimeOffset receivedAt, CancellationToken cancellationToken = default)
    {
        _ = _writers.Value;
        var pending = new Pending(new IncomingSession(document, receivedAt), new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SessionStore));
        // The post is stored or not whether or not its client waits: a batch is never cut short for one client.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    /// <summary>Writes a batch directly, in one transaction: the history generator's way in.</summary>
    public Task<bool[]> WriteBatchAsync(IReadOnlyList<IncomingSession> batch, int shard, CancellationToken cancellationToken = default) =>
        WriteWithRetryAsync(batch, shard % Schema.Shards, cancellationToken);

    async Task WriteLoopAsync(int shard)
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending)) batch.Add(pending);
            if (batch.Count == 0) continue;
            try
            {
                IncomingSession[] sessions = [.. batch.Select(p => p.Session)];
                var stored = await WriteWithRetryAsync(sessions, shard, CancellationToken.None, _queued is not null);
                _queued?.Queued(sessions, stored);
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(stored[i]);
                Count(stored);
                if (shard == 0 && Environment.TickCount64 - _lastCompactTicks > CompactEvery.TotalMilliseconds) await CompactAsync();
            }
            catch (Exception ex)
            {
                foreach (var pending in batch) pending.Done.TrySetException(ex);
            }
        }
    }

    async Task<bool[]> WriteWithRetryAsync(IReadOnlyList<IncomingSession> batch, int shard, CancellationToken cancellationToken, bool queue = false)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var facts = new PlayerMemory.Facts();
                var stored = await _database.WriteAsync((connection, transaction) => queue
                    ? _rollup.WriteQueuedAsync(connection, transaction, batch, cancellationToken)
                    : _rollup.WriteAsync(connection, transaction, batch, shard, facts, cancellationToken), cancellationToken);
                _rollup.Memory.Remember(facts);
                return stored;
            }
            catch (DbException ex) when (attempt < 8 && IsConflict(ex))
            {
                // Two batches met on a row in opposite orders (one player's two sessions at once, on two writers or
                // two instances): the database rolled one back, which is written again whole after a short wait.
                _rollup.Buckets.Forget();
                await Task.Delay(Random.Shared.Next(5, 20 * attempt), CancellationToken.None);
            }
            catch
            {
                _rollup.Buckets.Forget();
                throw;
            }
        }
    }

    /// <summary>Folds past days' shards; a failure only waits for the next turn.</summary>
    public async Task CompactAsync()
    {
        _lastCompactTicks = Environment.TickCount64;
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        try
        {
            await _database.WriteAsync(async (connection, transaction) =>
            {
                await _rollup.CompactAsync(connection, transaction, today);
                return true;
            });
        }
        catch (DbException ex)
        {
            _logger.LogWarning("Folding past days' rollup rows failed ({Reason}); it is tried again in {Minutes} minutes",
                ex.Message, (int)CompactEvery.TotalMinutes);
        }
    }

    internal static bool IsConflict(DbException ex) => ex is Npgsql.PostgresException { SqlState: "40P01" or "40001" };

    void Count(bool[] stored)
    {
        var added = stored.Count(s => s);
        Interlocked.Add(ref _stored, added);
        Interlocked.Add(ref _duplicates, stored.Length - added);
        var last = Interlocked.Read(ref _lastLogTicks);
        var now = Environment.TickCount64;
        if (now - last < LogEvery.TotalMilliseconds || Interlocked.CompareExchange(ref _lastLogTicks, now, last) != last) return;
        LogCounts(TimeSpan.FromMilliseconds(now - last));
    }

    void LogCounts(TimeSpan over)
    {
        var stored = Interlocked.Exchange(ref _stored, 0);
        var duplicates = Interlocked.Exchange(ref _duplicates, 0);
        if (stored + duplicates > 0)
            _logger.LogInformation("Stored {Stored} sessions and ignored {Duplicates} repeats in the last {Seconds} s",
                stored, duplicates, (long)over.TotalSeconds);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        if (_writers.IsValueCreated) await Task.WhenAll(_writers.Value);
        if (_queued is not null) await _queued.DisposeAsync();
        LogCounts(TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastLogTicks)));
    }
}
