namespace Keykeepers.Backend.Hosting;

/// <summary>Where the database lives when no --data-dir is given: the user's data directory, as the game's own store does.</summary>
public static class DataDirectory
{
    public const string AppFolder = "keykeepers";
    public const string BackendFolder = "backend";

    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            OperatingSystem.IsWindows());

    /// <summary>XDG rules: an unset or relative XDG_DATA_HOME means ~/.local/share.</summary>
    public static string Resolve(string? xdgDataHome, string home, string localAppData, bool windows)
    {
        string root;
        if (windows) root = localAppData;
        else if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) root = xdgDataHome;
        else root = Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolder, BackendFolder);
    }
}
