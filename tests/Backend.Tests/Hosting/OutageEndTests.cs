/*
 * Drives DatabaseOutage step by step, with no real clock or database. ManualTimers holds the timer
 * callback until the test fires it, and GatedDatabase holds each write until the test completes
 * its gate. That lets a request fail at the exact moment when a probe is writing, which real
 * timing could not guarantee. The captured log then shows when the outage was declared over.
 */
using System.Data.Common;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;
using Keykeepers.Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Keykeepers.Backend.Tests;

/// <summary>When an outage ends: the probe's write going through is not enough while requests still fail.</summary>
public sealed class OutageEndTests
{
    [Fact]
    public async Task A_probe_that_succeeds_while_requests_are_still_refused_does_not_end_the_outage()
    {
        var logs = new CapturingLoggerProvider();
        using var factory = LoggerFactory.Create(builder => builder.AddProvider(logs));
        var timers = new ManualTimers();
        using var database = new GatedDatabase();
        using var outage = new DatabaseOutage(database, timers, factory.CreateLogger<DatabaseOutage>());
        var full = new SqliteException("database or disk is full", SQLitePCL.raw.SQLITE_FULL);

        outage.Refused(full);
        // The gate must be queued before the timer fires, because the probe takes one as soon as
        // it writes.
        var firstProbe = database.NextWrite();
        timers.Fire();
        outage.Refused(full); // a post fails while the probe's small write is under way
        firstProbe.SetResult();
        // The first probe went through, but a request was refused meanwhile, so a second probe has
        // to follow. No request fails during that one, and it ends the outage.
        var secondProbe = await database.WhenProbedAgainAsync(timers);
        secondProbe.SetResult();
        await WaitForAsync(() => logs.Messages.Any(m => m.Contains("available again", StringComparison.Ordinal)));

        Assert.Single(logs.Messages, m => m.Contains("database is unavailable", StringComparison.Ordinal));
        // Both calls to Refused are counted, the one before the first probe and the one during it.
        Assert.Contains(logs.Messages, m => m.Contains("2 requests were answered 503", StringComparison.Ordinal));
        Assert.Equal(2, database.Writes);
    }

    /// <summary>
    /// Polls for up to ten seconds, since the log line is written on another thread after the gate
    /// opens. The last check fails the test if the time ran out.
    /// </summary>
    static async Task WaitForAsync(Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done() && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.True(done());
    }

    /// <summary>Timers fire only when the test says.</summary>
    sealed class ManualTimers : TimeProvider
    {
        /// <summary>
        /// The callback of the timer created last, or null when there is none or it has been
        /// disposed.
        /// </summary>
        TimerCallback? _callback;

        /// <summary>
        /// Passes null as the state, so the callback can't rely on the one given at creation.
        /// Without a timer nothing happens.
        /// </summary>
        public void Fire() => _callback?.Invoke(null);

        /// <summary>
        /// The due time and period are ignored, as they are in Change: only Fire runs the callback.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            _callback = callback;
            return new Handle(this);
        }

        sealed class Handle(ManualTimers timers) : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose() => timers._callback = null;

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }

    /// <summary>A database whose every write waits for the test to let it through.</summary>
    sealed class GatedDatabase : BackendDatabase
    {
        /// <summary>
        /// Gates in the order in which writes will take them. The test adds and the probe removes,
        /// possibly on different threads, so both lock the queue.
        /// </summary>
        readonly Queue<TaskCompletionSource> _gates = new();
        int _writes;

        public int Writes => Volatile.Read(ref _writes);

        public override string Description => "gated";

        protected override IReadOnlyList<string> Migrations => [];

        public TaskCompletionSource NextWrite()
        {
            // Without this option SetResult could run the rest of the probe inside the test's own
            // call, before the test goes on.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gates) _gates.Enqueue(gate);
            return gate;
        }

        /// <summary>Fires the timer until a second probe is writing: one probe at a time, so the first has finished.</summary>
        public async Task<TaskCompletionSource> WhenProbedAgainAsync(ManualTimers timers)
        {
            // Queued before the first firing, for the second probe may start at once.
            var gate = NextWrite();
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            // A single firing might come while the first probe is still finishing and start
            // nothing, so it is repeated until the second write has begun.
            while (Writes < 2 && DateTime.UtcNow < until)
            {
                timers.Fire();
                await Task.Delay(10);
            }
            return gate;
        }

        /// <summary>
        /// Never runs the work: it waits for its gate and returns the default value, which the
        /// caller sees as a successful write. A write with no gate queued throws.
        /// </summary>
        public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken = default)
        {
            TaskCompletionSource gate;
            lock (_gates) gate = _gates.Dequeue();
            // Counted before the wait, so that Writes tells how many probes have started, not how
            // many have finished.
            Interlocked.Increment(ref _writes);
            await gate.Task;
            return default!;
        }

        /// <summary>
        /// The test needs only writes, so the other ways into the database throw.
        /// </summary>
        public override Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();

        protected override DbConnection OpenForMigrations() => throw new NotSupportedException();

        protected override void LockForMigrations(DbConnection connection, DbTransaction transaction) => throw new NotSupportedException();

        protected override Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancellationToken) =>
            throw new NotSupportedException();

        public override void Dispose()
        {
        }
    }
}
