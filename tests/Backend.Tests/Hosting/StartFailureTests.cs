using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>The real backend process, started as a publisher would, on settings it cannot start with.</summary>
public sealed class StartFailureTests
{
    [Theory]
    [InlineData("data directory is a file", BackendStart.CannotCreate, "data directory")]
    [InlineData("database file in a file", BackendStart.CannotCreate, "database file")]
    [InlineData("postgres refusing", BackendStart.Unavailable, "Connection refused")]
    [InlineData("broken connection string", BackendStart.BadSetting, "neither a postgres:// address")]
    [InlineData("address in use", BackendStart.Unavailable, "cannot listen")]
    [InlineData("unknown option", BackendStart.BadSetting, "unknown option --colour")]
    public async Task A_start_that_cannot_succeed_ends_with_one_line_and_its_own_exit_code(string fault, int exitCode, string reason)
    {
        var dataDir = TestBackend.NewDataDir();
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "a-file");
        File.WriteAllText(file, "");
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var busyPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        string[] args = fault switch
        {
            "data directory is a file" => ["--data-dir", file],
            "database file in a file" => ["--data-dir", dataDir, "--db", Path.Combine(file, "backend.db")],
            "postgres refusing" => ["--data-dir", dataDir, "--db", $"postgres://keykeepers@127.0.0.1:{RefusingPort()}/postgres"],
            "broken connection string" => ["--data-dir", dataDir, "--db", "Host=127.0.0.1;Frobnicate=s3cret-pw"],
            "unknown option" => ["--data-dir", dataDir, "--colour", "blue"],
            _ => ["--data-dir", dataDir, "--urls", $"http://127.0.0.1:{busyPort}"],
        };
        if (fault != "address in use") args = [.. args, "--urls", "http://127.0.0.1:0"];

        var (code, stdout, stderr) = await RunBackendAsync(args);

        Directory.Delete(dataDir, recursive: true);
        Assert.Equal(exitCode, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Keykeepers backend cannot start: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("s3cret", line);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    static int RefusingPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static async Task<(int Code, string Stdout, string Stderr)> RunBackendAsync(string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keykeepers.Backend.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the backend kept running: " + await stderr);
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
