using Microsoft.Extensions.Logging;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>A real backend on a free loopback port with its own temporary data directory.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    TestBackend(BackendHost host, string dataDir, CapturingLoggerProvider logs)
    {
        Host = host;
        DataDir = dataDir;
        Logs = logs;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public BackendHost Host { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }
    public CapturingLoggerProvider Logs { get; }

    public static Task<TestBackend> StartAsync() => StartAsync(NewDataDir());

    public static async Task<TestBackend> StartAsync(string dataDir, params string[] args)
    {
        var logs = new CapturingLoggerProvider();
        var host = await BackendHost.StartAsync(dataDir, port: 0, builder => builder.Logging.AddProvider(logs), args);
        return new TestBackend(host, dataDir, logs);
    }

    public static string NewDataDir() =>
        Path.Combine(Path.GetTempPath(), "keykeepers-backend-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops this backend and starts a new one on the same data directory.</summary>
    public async Task<TestBackend> RestartAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        return await StartAsync(DataDir);
    }

    public Task<HttpResponseMessage> PostSessionAsync(JsonNode document) => PostSessionAsync(document.ToJsonString());

    public Task<HttpResponseMessage> PostSessionAsync(string json) =>
        PostAsync(Encoding.UTF8.GetBytes(json), "application/json");

    public Task<HttpResponseMessage> PostAsync(byte[] body, string contentType, string path = "v6/analytics/session")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return Http.PostAsync(path, content);
    }

    public long Count(string table) => Scalar<long>($"SELECT COUNT(*) FROM {table}");

    public T Scalar<T>(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T));
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection($"Data Source={Host.DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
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
