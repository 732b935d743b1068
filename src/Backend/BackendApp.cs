using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.CrossPromo;
using Keykeepers.Backend.Dashboard;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Privacy;
using Keykeepers.Backend.Settings;
using Keykeepers.Backend.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Keykeepers.Backend;

/// <summary>
/// Builds the backend: the SDK's routes under <see cref="ApiPrefix"/>, the dashboard at "/", SQLite in the
/// data directory. Other test projects start it in-process through this or <see cref="BackendHost"/>.
/// </summary>
public static class BackendApp
{
    /// <summary>The SDK's development address: its base "http://127.0.0.1:3000/v" followed by the API version 6.</summary>
    public const string DefaultUrl = "http://127.0.0.1:3000";
    public const string ApiPrefix = "/v6";
    public const string DataDirKey = "data-dir";

    /// <param name="args">Command line: --urls, --data-dir, --db, --public-url, and any other ASP.NET Core setting.</param>
    /// <param name="configure">Runs after the backend's own set-up, before the app is built (tests add loggers here).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        if (ServerOptions.Check(args) is { } badOption) throw new ArgumentException(badOption);
        // Nothing here reloads its settings, and each watcher costs an inotify instance: tests start many hosts.
        var builder = WebApplication.CreateBuilder(["--hostBuilder:reloadConfigOnChange=false", .. args]);
        if (PublicAddress.Validate(builder.Configuration[PublicAddress.Key]) is { } error) throw new ArgumentException(error);
        ConfigureHost(builder);
        ConfigureServices(builder);
        configure?.Invoke(builder);
        var app = builder.Build();
        var rollup = app.Services.GetRequiredService<SessionRollup>();
        app.Services.GetRequiredService<BackendDatabase>().Initialize((connection, transaction) => rollup.RollUpStoredAsync(connection, transaction));
        app.UseMiddleware<RequestFaults>();
        MapRoutes(app);
        app.Lifetime.ApplicationStarted.Register(() => LogStarted(app));
        app.Lifetime.ApplicationStarted.Register(() => app.Services.GetRequiredService<SessionStore>().Start());
        return app;
    }

    static void ConfigureHost(WebApplicationBuilder builder)
    {
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        // Only loopback names are accepted unless the publisher widens AllowedHosts (for a phone on the local
        // network, say): a page on another site cannot then reach this backend through a name it controls.
        if (string.IsNullOrEmpty(builder.Configuration["AllowedHosts"]))
            builder.Configuration["AllowedHosts"] = "127.0.0.1;localhost;[::1]";
        // The framework's request lines carry the whole query string, device and game keys included.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // A start that fails is reported by the backend as one line (BackendStart), not again with its stack
        // (an error); a background task that stops the host is still told (critical).
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
    }

    static void ConfigureServices(WebApplicationBuilder builder)
    {
        var dataDir = builder.Configuration[DataDirKey];
        dataDir = string.IsNullOrWhiteSpace(dataDir) ? DataDirectory.Default() : Path.GetFullPath(dataDir);
        var services = builder.Services;
        // Chosen now, so a bad --db fails the start; the container disposes it (and its connection pool) on shutdown.
        var database = DatabaseChoice.Open(builder.Configuration, dataDir);
        services.AddSingleton<BackendDatabase>(_ => database);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<DatabaseOutage>();
        services.AddSingleton<PublicAddress>();
        services.AddSingleton<RollupBuckets>();
        services.AddSingleton<PlayerMemory>();
        services.AddSingleton<SessionRollup>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<GameCatalog>();
        services.AddSingleton<AdEventStore>();
        services.AddSingleton<DashboardQueries>();
        services.AddSingleton<SessionEndpoints>();
        services.AddSingleton<AdEndpoints>();
        services.AddSingleton<SettingsEndpoints>();
        services.AddSingleton<DashboardEndpoints>();
    }

    static void MapRoutes(WebApplication app)
    {
        var api = app.MapGroup(ApiPrefix);
        SessionEndpoints.Map(api);
        AdEndpoints.Map(api);
        PromoClips.Map(app, api);
        SettingsEndpoints.Map(api);
        PrivacyEndpoints.Map(api);
        DashboardEndpoints.Map(app);
        app.MapFallback("{*path}", () => ApiResults.Error(StatusCodes.Status404NotFound, "unknown route"));
    }

    /// <summary>The addresses Kestrel is listening on, with the real port when it was asked for port 0.</summary>
    public static ICollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];

    static void LogStarted(WebApplication app)
    {
        var database = app.Services.GetRequiredService<BackendDatabase>();
        foreach (var address in Addresses(app))
            app.Logger.LogInformation("Keykeepers backend listening on {Address}; the SDK's base URL is {Base}", address, address + "/v");
        app.Logger.LogInformation("Storing in {Database}; dashboard at /", database.Description);
    }
}
