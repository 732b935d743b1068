using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Keykeepers.Backend;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Plexa.Tests;

/// <summary>
/// The SDK as another studio would take it: packed, restored from a local folder feed by a second
/// game outside the repository's build (samples/SparkCatch), which plays headless and posts its
/// session, under its own game key, to a real backend on loopback.
/// </summary>
public sealed class PackageSampleTests : IAsyncDisposable
{
    static readonly TimeSpan StepLimit = TimeSpan.FromMinutes(4);

    readonly string _work;
    readonly string _root = RepoRoot();

    public PackageSampleTests()
    {
        // Inside the repository's ignored artifacts/ folder, one folder per run: the feed, the package
        // cache (so an older copy of the same version never stands in), the build and the backend.
        _work = Path.Combine(_root, "artifacts", "tests", "sample-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_work);
    }

    public ValueTask DisposeAsync()
    {
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return ValueTask.CompletedTask;
    }

    [Fact]
    public async Task The_sample_game_built_from_the_packed_sdk_stores_its_session_under_its_own_key()
    {
        var feed = Path.Combine(_work, "feed");
        foreach (var project in new[] { "Platform/Platform.csproj", "Platform.Sdks/Platform.Sdks.csproj", "Plexa/Plexa.csproj" })
            await Dotnet("pack", Path.Combine(_root, "src", project), "-c", Configuration, "--no-build", "-o", feed);
        Assert.Contains(Directory.GetFiles(feed), f => Path.GetFileName(f) == "Plexa.1.0.0.nupkg");
        // The SDK's package stands on the engine's alone: the stand-ins are a package of their own,
        // which this sample takes and registers itself.
        var dependencies = PackageDependencies(Path.Combine(feed, "Plexa.1.0.0.nupkg"));
        Assert.Contains("Keykeepers.Platform", dependencies);
        Assert.DoesNotContain("Keykeepers.Platform.Sdks", dependencies);

        // Its own build and intermediate folders too, so the test leaves the sample's folder as it was.
        await Dotnet("build", Path.Combine(_root, "samples", "SparkCatch", "SparkCatch.csproj"), "-c", "Release",
            "--source", feed, "-p:RestorePackagesPath=" + Path.Combine(_work, "packages"), "--artifacts-path", Path.Combine(_work, "build"));
        var game = Directory.GetFiles(Path.Combine(_work, "build", "bin"), "SparkCatch.dll", SearchOption.AllDirectories).Single();
        var restored = Directory.GetDirectories(Path.Combine(_work, "packages")).Select(Path.GetFileName).ToList();
        Assert.Contains("plexa", restored);

        await using var backend = await BackendHost.StartAsync(Path.Combine(_work, "backend"), 0,
            b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        var run = await Dotnet("exec", game, "--headless", "--rounds", "2", "--seed", "3",
            "--backend", backend.SdkBaseUrl, "--data-dir", Path.Combine(_work, "player"));

        var summary = JsonNode.Parse(run.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!;
        Assert.Equal(2, (int)summary["rounds"]!);
        Assert.Equal(0, (int)summary["exceptions"]!);
        var stored = StoredGames(backend.DatabasePath);
        var session = Assert.Single(stored);
        Assert.Equal(("sparkcatch", 2), session);

        // The dashboard lists it beside Keykeepers, each game with figures of its own.
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var all = JsonNode.Parse(await http.GetStringAsync("api/sessions"))!;
        var listed = all["games"]!.AsArray().Select(g => (string)g!["key"]!).ToList();
        Assert.Contains("keykeepers", listed);
        Assert.Contains("sparkcatch", listed);
        Assert.Equal(1, await SessionsOf(http, "sparkcatch"));
        Assert.Equal(0, await SessionsOf(http, "keykeepers"));
    }

    static async Task<long> SessionsOf(HttpClient http, string game) =>
        (long)JsonNode.Parse(await http.GetStringAsync("api/sessions?game=" + game))!["totals"]!["sessions"]!;

    static List<(string GameKey, int GamesPlayed)> StoredGames(string databasePath)
    {
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT game_key, games_played FROM sessions";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, int)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    /// <summary>The configuration this test assembly was built in, which the SDK's projects were built in too.</summary>
    static string Configuration =>
        typeof(PackageSampleTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    static async Task<string> Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(StepLimit);
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {args[0]} took longer than {StepLimit}");
        }
        var text = await stdout;
        Assert.True(process.ExitCode == 0, $"dotnet {string.Join(' ', args)} exited {process.ExitCode}:\n{text}\n{await stderr}");
        return text;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keykeepers.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Keykeepers.slnx) is not above the test folder");
    }

    static List<string> PackageDependencies(string package)
    {
        using var zip = ZipFile.OpenRead(package);
        using var nuspec = zip.Entries.Single(e => e.FullName.EndsWith(".nuspec", StringComparison.Ordinal)).Open();
        return XDocument.Load(nuspec).Descendants().Where(e => e.Name.LocalName == "dependency")
            .Select(e => (string)e.Attribute("id")!).ToList();
    }
}
