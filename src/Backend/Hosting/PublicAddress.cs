using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Keykeepers.Backend.Hosting;

/// <summary>
/// The root that absolute URLs in answers (ad videos and links) are built on: the configured
/// <c>--public-url</c>, else the first address the server listens on. Never the request's Host header:
/// a client chooses that, and any other device shown the ad would be sent wherever it said.
/// </summary>
public sealed class PublicAddress(IConfiguration configuration, IServer server)
{
    public const string Key = "public-url";

    string? _root;

    /// <summary>Scheme, host, port and path, without a trailing "/".</summary>
    public string Root => _root ??= Resolve();

    /// <summary>Checks a configured value at start, so a typo fails the start rather than every ad.</summary>
    public static string? Validate(string? configured)
    {
        if (string.IsNullOrWhiteSpace(configured)) return null;
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            return $"--{Key} must be an absolute http or https address without a query";
        return null;
    }

    string Resolve()
    {
        var configured = configuration[Key];
        if (!string.IsNullOrWhiteSpace(configured)) return configured.TrimEnd('/');
        var listening = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        return (listening ?? BackendApp.DefaultUrl).TrimEnd('/');
    }
}
