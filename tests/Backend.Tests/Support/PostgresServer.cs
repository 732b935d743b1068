using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Keykeepers.Backend.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL server of the tests' own: initdb into a temporary folder, started on a free
/// loopback port with its socket in that folder, stopped and deleted at the end. PostgreSQL refuses to
/// run as root, so under root (as in CI) it runs as "nobody", in a folder given to that user.
/// Durability is switched off: nothing here outlives the test run.
/// </summary>
public sealed class PostgresServer : TestStore, IAsyncLifetime
{
    const string ServiceUser = "nobody";

    /// <summary>
    /// Output lines of all the child processes, in order of arrival; the handlers that add them run
    /// on background threads, hence the concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<string> _output = new();
    string? _bin;
    string? _root;
    Process? _server;
    int _port;

    /// <summary>
    /// True from the moment the process is started, which is before it answers connections.
    /// </summary>
    public bool Available => _server is not null;

    string DataDir => Path.Combine(_root!, "data");

    string AdminConnectionString => $"Host=127.0.0.1;Port={_port};Username=postgres;Database=postgres;Pooling=false;Timeout=5";

    public async Task InitializeAsync()
    {
        _bin = PostgresBinaries.Find();
        if (_bin is null) return;
        _root = Path.Combine(Path.GetTempPath(), "keykeepers-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        if (Environment.UserName == "root") await RunAsync("chown", [ServiceUser, _root]);
        await RunAsync(Tool("initdb"), ["-D", DataDir, "-U", "postgres", "-A", "trust", "-N", "-E", "UTF8", "--locale=C"], asService: true);
        _port = FreePort();
        await StartServerAsync();
    }

    async Task StartServerAsync()
    {
        _server = Start(Tool("postgres"), [
            "-D", DataDir, "-p", _port.ToString(CultureInfo.InvariantCulture), "-k", _root!, "-c", "listen_addresses=127.0.0.1",
            "-c", "fsync=off", "-c", "synchronous_commit=off", "-c", "full_page_writes=off", "-c", "max_connections=400",
        ], asService: true);
        await WaitUntilReadyAsync();
    }

    /// <summary>
    /// Stops the server as an outage would (connections cut, the port refusing), for a test that owns this server.
    /// A fast stop, not an immediate one: with commits unsynchronised, that would lose the test's own tables.
    /// </summary>
    public async Task StopAsync()
    {
        await RunAsync(Tool("pg_ctl"), ["stop", "-D", DataDir, "-m", "fast", "-w"], asService: true);
        await _server!.WaitForExitAsync();
        _server.Dispose();
        _server = null;
    }

    /// <summary>Starts it again on the same port and data after <see cref="StopAsync"/>.</summary>
    public Task RestartAsync() => StartServerAsync();

    /// <summary>A new schema for one test, named in the connection string's search path.</summary>
    public override async Task<TestDatabase> CreateAsync(string dataDir)
    {
        if (!Available) throw new InvalidOperationException(PostgresBinaries.SkipReason);
        // The leading letter keeps the name valid as an unquoted identifier, since a GUID may
        // begin with a digit; the 33 characters fit PostgreSQL's limit of 63.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // The search path makes unqualified table names resolve to this schema, which is what
        // separates tests within the single database. The test's own connections use the same
        // string, but unpooled.
        var forBackend = $"Host=127.0.0.1;Port={_port};Username=postgres;Database=postgres;Search Path={schema}";
        return new TestDatabase(["--db", forBackend], () => new NpgsqlConnection(forBackend + ";Pooling=false"));
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            try
            {
                // An immediate stop skips the orderly shutdown, which is fine for data about to be
                // deleted.
                await RunAsync(Tool("pg_ctl"), ["stop", "-D", DataDir, "-m", "immediate", "-w"], asService: true);
            }
            catch (InvalidOperationException)
            {
                // Killed below instead.
            }
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await _server.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Under root this process is runuser, with postgres as its child, so the whole
                // tree has to be killed.
                _server.Kill(entireProcessTree: true);
            }
            _server.Dispose();
        }
        if (_root is not null)
        {
            try
            {
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is not worth failing the run over.
            }
        }
    }

    string Tool(string name) => Path.Combine(_bin!, name);

    async Task WaitUntilReadyAsync()
    {
        // Failed connections are retried every 50 ms up to this deadline; after it the exception
        // filter no longer matches and the last NpgsqlException reaches the caller. A server that
        // has exited ends the wait at once.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            if (_server!.HasExited) throw new InvalidOperationException("PostgreSQL did not start:\n" + string.Join("\n", _output));
            try
            {
                await using var connection = new NpgsqlConnection(AdminConnectionString);
                await connection.OpenAsync();
                return;
            }
            catch (NpgsqlException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }

    Process Start(string file, IReadOnlyList<string> args, bool asService)
    {
        var info = new ProcessStartInfo(asService && Environment.UserName == "root" ? "runuser" : file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        // Builds "runuser -u nobody -- file args"; the "--" keeps runuser from reading the tool's
        // own options as its own.
        if (asService && Environment.UserName == "root")
            foreach (var arg in new[] { "-u", ServiceUser, "--", file }) info.ArgumentList.Add(arg);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        // Both pipes have to be drained continuously, or a child that fills one would block on its
        // next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    async Task RunAsync(string file, IReadOnlyList<string> args, bool asService = false)
    {
        using var process = Start(file, args, asService);
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}):\n" + string.Join("\n", _output));
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed on return so that
        // postgres can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
