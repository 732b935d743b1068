using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.App;

/// <summary>Facts about the running application and the device, and the few requests it makes of the host.</summary>
public sealed class Application
{
    public BuildKind BuildKind { get; }
    public bool IsEditor => BuildKind == BuildKind.Editor;
    public bool IsDevelopmentBuild => BuildKind == BuildKind.Development;
    public string Version { get; }
    public string Identifier { get; }
    public string ProductName { get; }
    public string SystemLanguage { get; }

    /// <summary>Folder for files the application keeps between launches; null when nothing is persisted.</summary>
    public string? DataDirectory { get; }

    public DeviceFacts Device { get; }

    /// <summary>Set by the host (or a test) as the network comes and goes.</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool QuitRequested { get; private set; }

    /// <summary>URLs the application asked to open, most recent last; the host opens them.</summary>
    public event Action<string>? UrlOpened;
    public string? LastOpenedUrl { get; private set; }

    internal Application(EngineOptions options)
    {
        BuildKind = options.BuildKind;
        Version = options.Version;
        Identifier = options.Identifier;
        ProductName = options.ProductName;
        DataDirectory = options.DataDirectory;
        SystemLanguage = options.SystemLanguage ?? LanguageFromEnvironment();
        Device = options.Device ?? new DeviceFacts { UniqueIdentifier = StableDeviceId(options.DataDirectory) };
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Asks the host to open a web address in the browser. Only http and https addresses are passed on.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        LastOpenedUrl = uri.AbsoluteUri;
        UrlOpened?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>The system language's name from the locale variables (see <see cref="SystemLanguages"/>).</summary>
    public static string LanguageFromEnvironment() => SystemLanguages.FromEnvironment();

    /// <summary>A random identifier made once and kept in the data directory, like a phone's install id.</summary>
    static string StableDeviceId(string? dataDirectory)
    {
        if (dataDirectory == null) return "00000000000000000000000000000000";
        var path = Path.Combine(dataDirectory, "device.id");
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length == 32)
                {
                    OwnerOnly(path);
                    return kept;
                }
            }
            var id = Guid.NewGuid().ToString("N");
            // Owner-only, like the token file: the id links a player's sessions, other users have no business reading it.
            Storage.AtomicFile.WriteAllText(path, id, ownerOnly: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "00000000000000000000000000000000";
        }
    }

    /// <summary>A file an earlier version made readable by everyone is closed to other users.</summary>
    static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        var mode = File.GetUnixFileMode(path);
        if ((mode & others) != 0) File.SetUnixFileMode(path, mode & ~others);
    }
}
