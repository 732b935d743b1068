using System.Collections.Concurrent;
using System.Data.Common;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// PostgreSQL's roll-up workers: they take the sessions the ingest queued (in <c>rollup_queue</c>) in
/// large batches and add them to the rollups, one transaction per batch, so the rollup rows are
/// rewritten once per batch instead of once per post. Each queued key is deleted by the transaction that
/// rolls it up, so a session is counted exactly once whichever instance's worker takes it, and one that
/// a crashed instance left queued (or whose roll-up died half way) is taken by the next worker that comes
/// by. No cursor over ids: a key is either still queued or already counted.
/// </summary>
public sealed class QueuedRollups : IAsyncDisposable
{
    /// <summary>Sessions per roll-up transaction.</summary>
    public const int MaxBatch = 2000;

    /// <summary>Workers per instance; each adds to rollup rows of its own shard.</summary>
    public const int Workers = 2;

    /// <summary>How often an idle worker looks for sessions other instances (or a crashed one) left queued.</summary>
    public static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1);

    /// <summary>How long a worker lets queued sessions gather before it takes them.</summary>
    public static readonly TimeSpan GatherFor = TimeSpan.FromMilliseconds(250);

    /// <summary>How long a dashboard read helps drain what was queued before it, at most, before it reads anyway.</summary>
    public static readonly TimeSpan CatchUpLimit = TimeSpan.FromSeconds(5);

    /// <summary>The keys a read waits for: the queue is looked at up to this many rows deep.</summary>
    const int CatchUpKeys = 20_000;

    readonly BackendDatabase _database;
    readonly SessionRollup _rollup;
    readonly ILogger _logger;
    readonly ConcurrentDictionary<string, IncomingSession> _posted = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    Task[] _workers = [];
    int _failing;

    public QueuedRollups(BackendDatabase database, SessionRollup rollup, ILogger logger)
    {
        _database = database;
        _rollup = rollup;
        _logger = logger;
    }

    public void Start()
    {
        if (_workers.Length > 0) return;
        _workers = [.. Enumerable.Range(0, Workers).Select(shard => Task.Run(() => WorkAsync(shard)))];
    }

    /// <summary>Sessions this instance stored and queued, kept for its workers; emptied when full, what is missing is read back.</summary>
    public const int MaxPosted = 50_000;

    /// <summary>Tells the workers that these sessions were stored and queued (committed).</summary>
    public void Queued(IReadOnlyList<IncomingSession> batch, bool[] stored)
    {
        if (_posted.Count + batch.Count > MaxPosted) _posted.Clear();
        for (var i = 0; i < batch.Count; i++)
            if (stored[i]) _posted[batch[i].Document.Key] = batch[i];
        if (_wake.CurrentCount < Workers) _wake.Release();
    }

    async Task WorkAsync(int shard)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await _wake.WaitAsync(PollEvery, _stop.Token);
                // Let the group commits of a moment gather behind the first, so one roll-up takes them all: the
                // rollup rows are rewritten once per batch, so the fewer batches the less work per session.
                await Task.Delay(GatherFor, _stop.Token);
                while (await RollUpBatchAsync(shard, _stop.Token) == MaxBatch) { }
                if (Interlocked.Exchange(ref _failing, 0) == 1) _logger.LogInformation("Rolling up queued sessions works again");
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // The sessions stay queued (the batch rolled back); a worker that stopped here would leave them so for good.
                if (Interlocked.Exchange(ref _failing, 1) == 0)
                {
                    if (ex is DbException or TimeoutException)
                        _logger.LogWarning("Rolling up queued sessions failed ({Reason}); they stay queued and are tried again", ex.GetType().Name);
                    else _logger.LogError(ex, "Rolling up queued sessions failed; they stay queued and are tried again");
                }
                try { await Task.Delay(PollEvery, _stop.Token); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <returns>How many queued sessions the batch took (rolled up, or dropped as unreadable).</returns>
    public async Task<int> RollUpBatchAsync(int shard, CancellationToken cancellationToken)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var facts = new PlayerMemory.Facts();
                var taken = await _database.WriteAsync((connection, transaction) =>
                    _rollup.RollUpQueuedAsync(connection, transaction, MaxBatch, shard, facts, Posted, cancellationToken), cancellationToken);
                _rollup.Memory.Remember(facts);
                return taken;
            }
            catch (DbException ex) when (attempt < 8 && SessionStore.IsConflict(ex))
            {
                // Rolled back whole, keys back in the queue: taken again after a short wait.
                _rollup.Buckets.Forget();
                await Task.Delay(Random.Shared.Next(5, 20 * attempt), cancellationToken);
            }
            catch
            {
                _rollup.Buckets.Forget();
                throw;
            }
        }
    }

    // Taken out when looked up: a batch that rolls back reads the document back the next time, which is as good.
    IncomingSession? Posted(string key) => _posted.TryRemove(key, out var session) ? session : null;

    /// <summary>
    /// Before a dashboard read: rolls up (with the workers) the sessions queued before it, so a figure
    /// read just after a post has been answered counts that post. Waits only for the keys queued when it
    /// started, at most <see cref="CatchUpLimit"/>, so steady posting never holds a read up for long.
    /// </summary>
    public async Task CatchUpAsync(CancellationToken cancellationToken)
    {
        var keys = await _database.ReadAsync(async (connection, transaction) =>
        {
            var found = new List<string>();
            await using var command = connection.Command("SELECT session_key FROM rollup_queue LIMIT @n", transaction).With("@n", CatchUpKeys);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) found.Add(reader.GetString(0));
            return found.ToArray();
        }, cancellationToken);
        if (keys.Length == 0) return;
        var deadline = Environment.TickCount64 + (long)CatchUpLimit.TotalMilliseconds;
        while (Environment.TickCount64 < deadline)
        {
            // Shard 0: the reader's roll-ups meet the first worker's rows, never a shard an instance does not use.
            var taken = await RollUpBatchAsync(0, cancellationToken);
            var left = await _database.ReadAsync(async (connection, transaction) =>
            {
                await using var command = connection.Command("SELECT COUNT(*) FROM rollup_queue WHERE session_key = ANY(@keys)", transaction)
                    .With("@keys", keys);
                return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
            }, cancellationToken);
            if (left == 0) return;
            // Nothing left to take: what remains of the keys is being rolled up by another transaction.
            if (taken == 0) await Task.Delay(10, cancellationToken);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await Task.WhenAll(_workers);
        _stop.Dispose();
        _wake.Dispose();
    }
}
