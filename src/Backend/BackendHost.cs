using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend;

/// <summary>A running backend on loopback, for tests: start it, talk to <see cref="BaseAddress"/>, dispose it.</summary>
public sealed class BackendHost : IAsyncDisposable
{
    BackendHost(WebApplication app, Uri baseAddress, string dataDir)
    {
        App = app;
        BaseAddress = baseAddress;
        DataDir = dataDir;
    }

    public WebApplication App { get; }

    /// <summary>The root of the server, ending in "/", e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>What the SDK takes as its development base URL: the API version and path are appended to it.</summary>
    public string SdkBaseUrl => BaseAddress.AbsoluteUri + "v";

    public string DataDir { get; }

    public string DatabasePath => Path.Combine(DataDir, BackendDatabase.FileName);

    /// <param name="port">0 picks a free port.</param>
    /// <param name="extraArgs">More command-line settings, e.g. --db or --public-url.</param>
    public static async Task<BackendHost> StartAsync(string dataDir, int port = 0, Action<WebApplicationBuilder>? configure = null,
        IReadOnlyList<string>? extraArgs = null)
    {
        string[] args = ["--urls", $"http://127.0.0.1:{port}", $"--{BackendApp.DataDirKey}", dataDir, .. extraArgs ?? []];
        var app = BackendApp.Build(args, configure);
        await app.StartAsync();
        var address = BackendApp.Addresses(app).First();
        return new BackendHost(app, new Uri(address.TrimEnd('/') + "/"), Path.GetFullPath(dataDir));
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
