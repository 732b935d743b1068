namespace Keykeepers.Backend.Tests.Support;

/// <summary>
/// Finds an installed Chromium: the KEYKEEPERS_CHROMIUM setting first, then chromium on PATH.
/// The browser test drives it and never lets the test tool download a browser of its own.
/// </summary>
public static class Chromium
{
    public const string Setting = "KEYKEEPERS_CHROMIUM";

    /// <summary>Keeps the browser off the network: only the loopback backend is reachable where tests run.</summary>
    public static readonly string[] Flags =
    [
        "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
        "--disable-component-update", "--disable-sync",
    ];

    public static string? Find()
    {
        var configured = Environment.GetEnvironmentVariable(Setting);
        if (!string.IsNullOrEmpty(configured)) return File.Exists(configured) ? configured : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
