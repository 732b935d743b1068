using Keykeepers.Backend.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Keykeepers.Backend.Tests;

/// <summary>Only a database that is away becomes a 503: a fault of the request or of the backend stays a fault.</summary>
public sealed class UnavailableDatabaseTests
{
    [Theory]
    [InlineData("57P01", true)] // terminating connection due to administrator command
    [InlineData("57P03", true)] // the database system is starting up
    [InlineData("53300", true)] // too many connections
    [InlineData("53100", true)] // disk full
    [InlineData("08006", true)] // connection failure
    [InlineData("23505", false)] // unique violation
    [InlineData("42P01", false)] // undefined table
    [InlineData("22P02", false)] // invalid text representation
    [InlineData("28P01", true)] // password authentication failed: the password was changed under the backend
    [InlineData("3D000", true)] // the database was dropped
    public void A_postgres_error_is_an_outage_only_for_its_connection_and_resource_classes(string sqlState, bool unavailable)
    {
        var error = new PostgresException("message", "ERROR", "ERROR", sqlState);

        Assert.Equal(unavailable, DatabaseOutage.IsUnavailable(error));
        Assert.Equal(unavailable, DatabaseOutage.IsUnavailable(new InvalidOperationException("wrapped", error)));
    }

    [Theory]
    [InlineData(SQLitePCL.raw.SQLITE_FULL, true)]
    [InlineData(SQLitePCL.raw.SQLITE_IOERR, true)]
    [InlineData(SQLitePCL.raw.SQLITE_BUSY, true)]
    [InlineData(SQLitePCL.raw.SQLITE_CANTOPEN, true)]
    [InlineData(SQLitePCL.raw.SQLITE_CONSTRAINT, false)]
    [InlineData(SQLitePCL.raw.SQLITE_ERROR, false)]
    public void A_sqlite_error_is_an_outage_for_a_disk_or_lock_that_refuses(int code, bool unavailable)
    {
        Assert.Equal(unavailable, DatabaseOutage.IsUnavailable(new SqliteException("message", code)));
    }

    [Fact]
    public void Npgsql_failing_to_reach_the_server_is_an_outage_and_other_exceptions_are_not()
    {
        Assert.True(DatabaseOutage.IsUnavailable(new NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111))));
        Assert.False(DatabaseOutage.IsUnavailable(new InvalidOperationException("a bug")));
        Assert.False(DatabaseOutage.IsUnavailable(new TimeoutException("not the database's")));
    }
}
