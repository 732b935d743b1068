using System.Data.Common;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>A real backend on a free loopback port with its own temporary data directory and empty database.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    readonly string[] _args;
    readonly Action<WebApplicationBuilder>? _configure;
    bool _disposed;

    TestBackend(BackendHost host, string dataDir, TestDatabase database, string[] args, CapturingLoggerProvider logs,
        Action<WebApplicationBuilder>? configure)
    {
        Host = host;
        DataDir = dataDir;
        Database = database;
        _args = args;
        _configure = configure;
        Logs = logs;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public BackendHost Host { get; }
    public string DataDir { get; }
    public TestDatabase Database { get; }
    public HttpClient Http { get; }
    public CapturingLoggerProvider Logs { get; }

    public static Task<TestBackend> StartAsync() => StartAsync(TestStore.Sqlite);

    public static Task<TestBackend> StartAsync(TestStore store, params string[] args) => StartAsync(NewDataDir(), store, args);

    /// <summary>On a data directory the test has prepared.</summary>
    public static async Task<TestBackend> StartAsync(string dataDir, TestStore store, params string[] args) =>
        await StartAsync(dataDir, await store.CreateAsync(dataDir), args);

    /// <summary>A second backend over the same database (and data directory), as a publisher runs several.</summary>
    public Task<TestBackend> StartAnotherAsync() => StartAsync(DataDir, Database, _args, _configure);

    /// <param name="configure">More set-up of the host, such as Kestrel's limits, which no command-line setting reaches.</param>
    public static async Task<TestBackend> StartAsync(TestStore store, Action<WebApplicationBuilder> configure)
    {
        var dataDir = NewDataDir();
        return await StartAsync(dataDir, await store.CreateAsync(dataDir), [], configure);
    }

    static async Task<TestBackend> StartAsync(string dataDir, TestDatabase database, string[] args,
        Action<WebApplicationBuilder>? configure = null)
    {
        var logs = new CapturingLoggerProvider();
        var host = await BackendHost.StartAsync(dataDir, port: 0, builder =>
        {
            builder.Logging.AddProvider(logs);
            configure?.Invoke(builder);
        }, [.. database.Args, .. args]);
        return new TestBackend(host, dataDir, database, args, logs, configure);
    }

    /// <summary>
    /// Only composes a unique path; nothing is created on disk here.
    /// </summary>
    public static string NewDataDir() =>
        Path.Combine(Path.GetTempPath(), "keykeepers-backend-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops this backend and starts a new one on the same data directory and database.</summary>
    public async Task<TestBackend> RestartAsync()
    {
        Http.Dispose();
        _disposed = true;
        await Host.DisposeAsync();
        return await StartAnotherAsync();
    }

    public Task<HttpResponseMessage> PostSessionAsync(JsonNode document) => PostSessionAsync(document.ToJsonString());

    public Task<HttpResponseMessage> PostSessionAsync(string json) =>
        PostAsync(Encoding.UTF8.GetBytes(json), "application/json");

    /// <summary>
    /// Takes raw bytes so that a test can send bodies that are not valid JSON or not valid text,
    /// under any content type that parses.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(byte[] body, string contentType, string path = "v6/analytics/session")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return Http.PostAsync(path, content);
    }

    /// <summary>Writes synthetic history into this backend's database, as "--seed-history" does.</summary>
    public Task<Keykeepers.Backend.Load.SeedReport> SeedAsync(int players, int days, double d1, double d7, double d30, int games = 1, int seed = 1)
    {
        var settings = new Dictionary<string, string?> { [BackendApp.DataDirKey] = DataDir };
        for (var i = 0; i + 1 < Database.Args.Count; i += 2) settings[Database.Args[i].TrimStart('-')] = Database.Args[i + 1];
        return Keykeepers.Backend.Load.SeedHistory.SeedAsync(new Keykeepers.Backend.Load.SeedOptions(players, days, d1, d7, d30, games, seed, settings),
            DateOnly.FromDateTime(DateTime.UtcNow));
    }

    /// <summary>
    /// The table name goes into the SQL as it stands, because identifiers cannot be parameters.
    /// </summary>
    public long Count(string table) => Scalar<long>($"SELECT COUNT(*) FROM {table}");

    /// <summary>A sum over a rollup table, 0 when it is empty.</summary>
    public long Sum(string table, string expression) => Scalar<long>($"SELECT COALESCE(SUM({expression}), 0) FROM {table}");

    /// <summary>Games counted by the daily rollups and by the level rollups, which must agree.</summary>
    public long GamesCounted()
    {
        var games = Sum("daily_rollup", "games");
        Assert.Equal(games, Sum("level_rollup", "won + lost + unfinished"));
        return games;
    }

    /// <summary>Parameters are named "@name" in the SQL, which both databases read.</summary>
    public T Scalar<T>(string sql, params (string Name, object Value)[] parameters)
    {
        CatchUp();
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lets the rollups count every session answered so far, as a dashboard read does (on PostgreSQL they
    /// are rolled up after the post's answer), so a test reading the rollup tables directly sees them.
    /// </summary>
    public void CatchUp()
    {
        if (_disposed) return;
        // Off the test's synchronisation context, which a blocking wait could otherwise deadlock.
        Task.Run(() => Host.App.Services.GetRequiredService<Keykeepers.Backend.Storage.SessionStore>().CatchUpAsync()).GetAwaiter().GetResult();
    }

    public void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the open connection and must dispose of it.
    /// </summary>
    public DbConnection Open()
    {
        var connection = Database.Connect();
        connection.Open();
        return connection;
    }

    static DbCommand Command(DbConnection connection, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        _disposed = true;
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is not worth failing a test over.
        }
    }
}
