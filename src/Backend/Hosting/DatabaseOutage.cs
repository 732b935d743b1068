using System.Data.Common;
using System.Net.Sockets;
using Keykeepers.Backend.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Keykeepers.Backend.Hosting;

/// <summary>
/// Turns a database that has gone away into two log lines instead of one stack per request: the first
/// refused request logs the start, a probe every second (a write that changes nothing) notices the database
/// is back and logs the end with how many requests were answered 503 meanwhile. Between the two, nothing
/// more is logged.
/// </summary>
public sealed class DatabaseOutage(BackendDatabase database, TimeProvider clock, ILogger<DatabaseOutage> logger) : IDisposable
{
    /// <summary>What a 503 tells the SDK to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 5;

    const int MaxReasonLength = 200;
    static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    readonly Lock _lock = new();
    ITimer? _probe;
    DateTimeOffset _since;
    long _refused;
    int _probing;
    bool _disposed;

    /// <summary>
    /// Whether <paramref name="ex"/> says the database cannot be reached or cannot take a write now (down,
    /// restarting, refusing the login, out of connections, disk or memory), as opposed to a fault of this request.
    /// </summary>
    public static bool IsUnavailable(Exception ex)
    {
        for (var cause = ex; cause is not null; cause = cause.InnerException)
        {
            switch (cause)
            {
                case PostgresException pg:
                    return pg.SqlState.StartsWith("08", StringComparison.Ordinal) // connection exception
                        || pg.SqlState.StartsWith("28", StringComparison.Ordinal) // login refused (a changed password)
                        || pg.SqlState.StartsWith("3D", StringComparison.Ordinal) // the database is gone
                        || pg.SqlState.StartsWith("53", StringComparison.Ordinal) // insufficient resources
                        || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) // shutting down, starting up
                        || pg.SqlState.StartsWith("58", StringComparison.Ordinal); // system error (I/O)
                case NpgsqlException:
                    // The client's own: connecting, reading or writing the socket, timeouts, an exhausted pool.
                    return true;
                case SqliteException sqlite:
                    return sqlite.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED
                        or SQLitePCL.raw.SQLITE_NOMEM or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_IOERR
                        or SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_CANTOPEN;
                case SocketException or TimeoutException when ex is DbException:
                    return true;
            }
        }
        return false;
    }

    /// <summary>A request failed for <paramref name="cause"/> and is answered 503.</summary>
    public void Refused(Exception cause)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _refused++;
            if (_probe is not null) return;
            _since = clock.GetUtcNow();
            _refused = 1;
            _probe = clock.CreateTimer(_ => Probe(), null, ProbeInterval, ProbeInterval);
        }
        logger.LogError("The database is unavailable ({Reason}); requests are answered 503 until it is back", Describe(cause));
    }

    void Probe()
    {
        // One probe at a time: a database that hangs rather than refuses must not pile them up.
        if (Interlocked.Exchange(ref _probing, 1) == 1) return;
        _ = ProbeAsync();
    }

    async Task ProbeAsync()
    {
        long before;
        lock (_lock) before = _refused;
        try
        {
            // A write, not a read: a full disk still answers reads, and what failed was most likely a post.
            await database.WriteAsync(async (connection, transaction) =>
            {
                await using var command = connection.Command("UPDATE schema_version SET version = version", transaction);
                return await command.ExecuteNonQueryAsync();
            });
            Ended(before);
        }
        catch (Exception ex) when (IsUnavailable(ex))
        {
            // Still away; the next tick tries again.
        }
        catch (ObjectDisposedException)
        {
            // The backend is stopping.
        }
        catch (DbException)
        {
            // It answered, if not as asked: it is there.
            Ended(before);
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    /// <param name="refusedBefore">The refusals counted when the probe began: one since means a request still failed
    /// where the probe's small write went through (a nearly full disk), so the outage goes on.</param>
    void Ended(long refusedBefore)
    {
        long refused;
        TimeSpan lasted;
        lock (_lock)
        {
            if (_probe is null || _refused != refusedBefore) return;
            _probe.Dispose();
            _probe = null;
            refused = _refused;
            lasted = clock.GetUtcNow() - _since;
        }
        logger.LogWarning("The database is available again after {Seconds:0.0} s; {Refused} requests were answered 503 meanwhile",
            lasted.TotalSeconds, refused);
    }

    /// <summary>The kind of failure, short: a database's own message can be long, and is never the request's text.</summary>
    static string Describe(Exception ex)
    {
        var text = ex switch
        {
            PostgresException pg => pg.SqlState + " " + pg.MessageText,
            SqliteException sqlite => "SQLite error " + sqlite.SqliteErrorCode,
            _ when ex.InnerException is SocketException socket => ex.Message + ": " + socket.SocketErrorCode,
            _ => ex.Message,
        };
        text = text.ReplaceLineEndings(" ");
        return text.Length <= MaxReasonLength ? text : text[..MaxReasonLength] + "…";
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _probe?.Dispose();
            _probe = null;
        }
    }
}
