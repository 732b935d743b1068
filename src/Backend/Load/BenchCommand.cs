/*
 * Measures what the backend costs by starting it in this process and timing real HTTP requests to
 * it over loopback. RunAsync parses the options and passes them to DashboardAsync or IngestAsync.
 * Both first call DatabaseArgsAsync for the arguments that name a database, then StartAsync for a
 * running backend with its client, and both end in StopAsync even when a measurement throws. The
 * dashboard path seeds each database before its backend starts and keeps all the backends up, so
 * that their reads can alternate. The ingest path uses one backend that serves both endpoints, and
 * lets the roll-up queue drain before it measures again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;
using Npgsql;

namespace Keykeepers.Backend.Load;

/// <summary>
/// "--bench dashboard|ingest": measures, side by side in one run, what the publisher's questions cost.
/// dashboard: the JSON of /api/sessions over seeded histories of several sizes (median of
/// <see cref="Reads"/> reads, in interleaved rounds). ingest: session posts against a minimal endpoint
/// that only inserts the raw body into one table of the same database, at each client count, in
/// interleaved rounds. Each size or endpoint gets a database of its own: a SQLite file in --data-dir, or
/// a schema of --db's PostgreSQL database. A measuring tool, not part of serving.
/// </summary>
public static class BenchCommand
{
    public const string Flag = "--bench";
    /// <summary>
    /// Must stay even, because the median is taken as the mean of the two middle readings.
    /// </summary>
    const int Reads = 20;
    /// <summary>
    /// Turns a wanted number of sessions into a number of players to seed, so the history comes out
    /// near the size asked for, not exactly at it.
    /// </summary>
    const double SessionsPerPlayer = 2.79;

    /// <summary>
    /// Returns 0 after a completed run and BadSetting for options it refuses. A number that does
    /// not parse, or a request that fails during measuring, is thrown to the caller instead.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        string? mode = null, db = null, dataDir = null;
        int[] sizes = [10_000, 1_000_000], clients = [32, 128];
        int rounds = 3, posts = 20_000;
        // Arguments are read in pairs, with the bench flag itself as one of them. A last argument
        // without a value is not visited here; the check for an odd length below refuses it.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case Flag: mode = value; break;
                case "--db": db = value; break;
                case "--data-dir": dataDir = value; break;
                case "--sizes": sizes = Numbers(value); break;
                case "--clients": clients = Numbers(value); break;
                case "--rounds": rounds = Numbers(value)[0]; break;
                case "--sessions": posts = Numbers(value)[0]; break;
                default:
                    error.WriteLine($"unknown option {(args[i].Length > 40 ? args[i][..40] : args[i])}");
                    return BackendStart.BadSetting;
            }
        }
        // Runs after the loop because options may come in any order. An empty list gets this far
        // when a value holds nothing but commas, and is refused here.
        if (args.Length % 2 != 0 || mode is not ("dashboard" or "ingest") || sizes.Length == 0 || clients.Length == 0 || rounds < 1 || posts < 1)
        {
            error.WriteLine("usage: --bench dashboard|ingest [--db DB | --data-dir DIR] [--sizes 10000,1000000] [--clients 32,128] [--rounds 3] [--sessions 20000]");
            return BackendStart.BadSetting;
        }
        // Without --data-dir each run gets a fresh directory under the temporary path, so it
        // cannot meet the database files of an earlier run.
        dataDir = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "keykeepers-bench-" + Guid.NewGuid().ToString("N")));
        return mode == "dashboard"
            ? await DashboardAsync(output, db, dataDir, sizes, rounds)
            : await IngestAsync(output, db, dataDir, clients, rounds, posts);
    }

    /// <summary>
    /// Takes digits only: "32,128" gives 32 and 128, and "32,,128" gives the same because empty
    /// parts are dropped. A sign or a space, as in "32, 128", throws a FormatException.
    /// </summary>
    static int[] Numbers(string text) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture))];

    /// <summary>The --db and --data-dir of one measured database: a file of its own, or a schema of its own.</summary>
    static async Task<string[]> DatabaseArgsAsync(string? db, string dataDir, string name)
    {
        var dir = Path.Combine(dataDir, name);
        // Only a PostgreSQL --db leads to a schema. With any other value, or none, the database is
        // a file under this directory.
        if (db is null || !DatabaseChoice.IsPostgres(db)) return ["--data-dir", dir];
        var settings = DatabaseChoice.PostgresSettings(db);
        settings.Password = Environment.GetEnvironmentVariable(DatabaseChoice.PasswordVariable);
        await using (var connection = new NpgsqlConnection(settings.ConnectionString))
        {
            await connection.OpenAsync();
            // Drops whatever an earlier run left in the schema of this name, so each run starts
            // empty. A schema name cannot be sent as a parameter, so it is written into the
            // statement; callers build it from fixed text and digits.
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE; CREATE SCHEMA {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // The search path makes unqualified table names resolve to the new schema, which keeps the
        // measured tables apart from others in the same database.
        settings.SearchPath = name;
        // The password was needed only to create the schema. Clearing it keeps it out of the
        // connection string that is returned as a command line argument.
        settings.Password = null;
        settings.MaxPoolSize = 120;
        return ["--data-dir", dir, "--db", settings.ConnectionString];
    }

    static async Task<int> DashboardAsync(TextWriter output, string? db, string dataDir, int[] sizes, int rounds)
    {
        // Filled as each backend starts, so the finally block stops those already running when a
        // later seeding or start fails.
        var backends = new List<(int Size, WebApplication App, HttpClient Http, string Query)>();
        try
        {
            foreach (var size in sizes)
            {
                var args = await DatabaseArgsAsync(db, dataDir, "bench_dashboard_" + size.ToString(CultureInfo.InvariantCulture));
                var settings = new Dictionary<string, string?>();
                // Seeding takes its settings as a dictionary, so "--data-dir" and its value become
                // the key "data-dir". Seeder and backend thus open the same database.
                for (var i = 0; i + 1 < args.Length; i += 2) settings[args[i][2..]] = args[i + 1];
                // For 10,000 sessions this gives 10,000 / 2.79 = 3584 players, rounded down. A
                // size below 3 would give none, so at least one is seeded.
                var players = Math.Max(1, (int)(size / SessionsPerPlayer));
                var seeded = await SeedHistory.SeedAsync(new SeedOptions(players, 30, 0.4, 0.15, 0.1, 3, 1, settings), DateOnly.FromDateTime(DateTime.UtcNow));
                output.WriteLine($"seeded {seeded.Stored.ToString(CultureInfo.InvariantCulture)} sessions of {players.ToString(CultureInfo.InvariantCulture)} players in {seeded.Seconds.ToString(CultureInfo.InvariantCulture)} s ({seeded.Database})");
                var (app, http) = await StartAsync(args);
                // The query asks for exactly the date range the seeding reported.
                backends.Add((size, app, http, $"api/sessions?from={seeded.From}&to={seeded.To}"));
            }
            // Sizes are the keys here, so they must be distinct: a repeated one throws.
            var medians = backends.ToDictionary(b => b.Size, _ => new List<double>());
            // Three reads per backend whose times are thrown away, so first-request costs such as
            // JIT compilation and cold caches stay out of round 1.
            foreach (var backend in backends) await ReadMillisecondsAsync(backend.Http, backend.Query, 3);
            for (var round = 1; round <= rounds; round++)
            {
                foreach (var backend in backends)
                {
                    var times = await ReadMillisecondsAsync(backend.Http, backend.Query, Reads);
                    times.Sort();
                    // With 20 sorted readings this averages indexes 9 and 10, so a few slow
                    // outliers do not move the result.
                    var median = (times[Reads / 2 - 1] + times[Reads / 2]) / 2;
                    medians[backend.Size].Add(median);
                    output.WriteLine($"round {round}: {backend.Size,9} sessions: median of {Reads} reads {median.ToString("F2", CultureInfo.InvariantCulture)} ms");
                }
                // The last entry is this round's median, since each round adds one per size. The
                // base is the first size listed, whatever the order: 2.00 ms for 10000 and 3.00 ms
                // for 1000000 print as 1.50.
                var smallest = medians[sizes[0]][^1];
                foreach (var size in sizes.Skip(1))
                    output.WriteLine($"round {round}: {size}/{sizes[0]} = {(medians[size][^1] / smallest).ToString("F2", CultureInfo.InvariantCulture)}");
            }
            return 0;
        }
        finally
        {
            foreach (var backend in backends) await StopAsync(backend.App, backend.Http);
        }
    }

    /// <summary>
    /// Sends the reads one after another, so each time is that of a lone request, body included. An
    /// error status throws and ends the run, so a quick failure never counts as a fast read.
    /// </summary>
    static async Task<List<double>> ReadMillisecondsAsync(HttpClient http, string query, int count)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(query);
            response.EnsureSuccessStatusCode();
            await response.Content.ReadAsByteArrayAsync();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return times;
    }

    static async Task<int> IngestAsync(TextWriter output, string? db, string dataDir, int[] clientCounts, int rounds, int posts)
    {
        var args = await DatabaseArgsAsync(db, dataDir, "bench_ingest");
        // One process and one database serve both endpoints, so the ratio compares the work per
        // post and not two setups.
        var (app, http) = await StartAsync(args, MapRawEndpoint);
        try
        {
            var sample = LoadDocument.Create(0, 10);
            output.WriteLine($"document {Encoding.UTF8.GetByteCount(sample).ToString(CultureInfo.InvariantCulture)} bytes; {posts.ToString(CultureInfo.InvariantCulture)} posts per run; {app.Services.GetRequiredService<BackendDatabase>().Description}");
            var next = 0;
            // Warms up both endpoints before anything is timed; the rates returned are ignored.
            await PostAllAsync(http, "bench/raw", 500, 16, () => next++);
            await PostAllAsync(http, "v6/analytics/session", 500, 16, () => next++);
            foreach (var clients in clientCounts)
            {
                for (var round = 1; round <= rounds; round++)
                {
                    var raw = await PostAllAsync(http, "bench/raw", posts, clients, () => Interlocked.Increment(ref next));
                    var session = await PostAllAsync(http, "v6/analytics/session", posts, clients, () => Interlocked.Increment(ref next));
                    // The roll-up of what was posted finishes before the next raw run, so that run does not pay for it;
                    // the throughput counting it says what the backend sustains.
                    var caughtUp = await CatchUpSeconds(app);
                    // Adds the catch-up to the posting time. 20,000 posts at 4,000 per second take
                    // 5 s; with 1 s of catch-up that is 20,000 / 6, or 3,333 per second. Against a
                    // raw rate of 8,000 the ratio falls from 0.50 to 0.42.
                    var sustained = posts / (posts / session + caughtUp);
                    output.WriteLine($"{clients,4} clients, round {round}: raw insert {raw.ToString("F0", CultureInfo.InvariantCulture)} posts/s, "
                        + $"session post {session.ToString("F0", CultureInfo.InvariantCulture)} posts/s, ratio {(session / raw).ToString("F2", CultureInfo.InvariantCulture)}; "
                        + $"rolled up {caughtUp.ToString("F2", CultureInfo.InvariantCulture)} s after the last answer, "
                        + $"ratio with it {(sustained / raw).ToString("F2", CultureInfo.InvariantCulture)}");
                }
            }
            return 0;
        }
        finally
        {
            await StopAsync(app, http);
        }
    }

    /// <returns>How long the roll-up of what was posted took to catch up, in seconds (none where posts roll up as they are stored).</returns>
    static async Task<double> CatchUpSeconds(WebApplication app)
    {
        var database = app.Services.GetRequiredService<BackendDatabase>();
        if (database is not PostgresBackendDatabase) return 0;
        var store = app.Services.GetRequiredService<SessionStore>();
        var clock = Stopwatch.StartNew();
        // Asks again after each catch-up and stops only when the queue is empty, so one call need
        // not clear it all. EXISTS returns one row that is never null, which the cast relies on.
        while (await database.ReadAsync(async (connection, transaction) =>
        {
            await using var queued = connection.Command("SELECT EXISTS (SELECT 1 FROM rollup_queue)", transaction);
            return (bool)(await queued.ExecuteScalarAsync())!;
        }))
            await store.CatchUpAsync();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>The baseline: the body into one table, one statement and one commit per post, nothing checked or counted.</summary>
    static void MapRawEndpoint(WebApplication app)
    {
        var database = app.Services.GetRequiredService<BackendDatabase>();
        var postgres = database is PostgresBackendDatabase;
        // Waits synchronously because the mapping callback returns nothing, and the table must
        // exist before the server takes its first post. IF NOT EXISTS lets a data directory be
        // used for a second run.
        database.WriteAsync(async (connection, transaction) =>
        {
            await using var create = connection.Command(postgres
                ? "CREATE TABLE IF NOT EXISTS raw_sessions (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, document TEXT NOT NULL)"
                : "CREATE TABLE IF NOT EXISTS raw_sessions (id INTEGER PRIMARY KEY, document TEXT NOT NULL)", transaction);
            return await create.ExecuteNonQueryAsync();
        }).GetAwaiter().GetResult();
        app.MapPost("/bench/raw", async (HttpContext context) =>
        {
            var body = await RequestBody.ReadAsync(context.Request, 1024 * 1024, context.RequestAborted);
            // A refused body counts as a failed post in PostAllAsync, which then throws.
            if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            var text = Encoding.UTF8.GetString(body);
            await database.WriteAsync(async (connection, transaction) =>
            {
                await using var insert = connection.Command("INSERT INTO raw_sessions (document) VALUES (@document)", transaction).With("@document", text);
                return await insert.ExecuteNonQueryAsync();
            });
            return Results.Json(new { data = new { status = "stored" } });
        });
    }

    /// <returns>Posts per second.</returns>
    static async Task<double> PostAllAsync(HttpClient http, string path, int posts, int clients, Func<int> nextIndex)
    {
        var failures = 0;
        var clock = Stopwatch.StartNew();
        // Keeps at most this many posts in flight, each starting as another ends. Creating the
        // document is inside the timed part, for both endpoints alike.
        await Parallel.ForEachAsync(Enumerable.Range(0, posts), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (_, cancellationToken) =>
        {
            using var content = new StringContent(LoadDocument.Create(nextIndex(), 10), Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(path, content, cancellationToken);
            if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failures);
        });
        clock.Stop();
        // One failed post voids the run, because refusals can be quicker than stored posts and
        // would inflate the rate.
        if (failures > 0) throw new InvalidOperationException($"{failures} of {posts} posts to {path} failed");
        return posts / clock.Elapsed.TotalSeconds;
    }

    static async Task<(WebApplication, HttpClient)> StartAsync(string[] args, Action<WebApplication>? map = null)
    {
        // Port 0 lets the system pick a free port, so several backends can run at once. Logging
        // below Warning is off, to keep its cost out of the timings.
        var app = BackendApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", .. args]);
        // Extra endpoints are added between building and starting, so they exist before the first
        // request.
        map?.Invoke(app);
        await app.StartAsync();
        // Up to 256 connections are opened; with more clients than that, posts would wait inside
        // the client and the wait would be measured too.
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
        {
            // The port is known only once the server has started. The trailing slash makes
            // relative paths such as "bench/raw" resolve below the root.
            BaseAddress = new Uri(BackendApp.Addresses(app).First().TrimEnd('/') + "/"),
            Timeout = TimeSpan.FromMinutes(2),
        };
        return (app, http);
    }

    static async Task StopAsync(WebApplication app, HttpClient http)
    {
        // The client goes first, which closes its idle connections; the app's services are
        // disposed only after the server has stopped using them.
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
