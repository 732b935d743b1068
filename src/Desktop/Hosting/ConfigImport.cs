/*
 * Settles on one target path, reads the game id already stored there, then hands both to the
 * importer and turns its result into exit code 0 or 1; the same file thus supplies the id and is
 * named as the destination.
 */
using Keykeepers.Platform.Json;
using Plexa.Core;
using Plexa.Services;

namespace Keykeepers.Desktop.Hosting;

/// <summary>The --import-config command: the SDK's settings document from the backend into the configuration file.</summary>
public static class ConfigImport
{
    public const string Package = "com.plexa.keykeepers";
    const string DefaultBackend = "http://127.0.0.1:3000/v";

    public static int Run(DesktopOptions options)
    {
        // A path from --config-out skips the search and need not exist yet; the id is then read as
        // "".
        var output = options.ConfigOut ?? FindConfigFile();
        if (output == null)
        {
            Console.Error.WriteLine("Keykeepers.Desktop: no resources/VelConfigData.json found; name one with --config-out.");
            return 1;
        }
        var gameVelId = ReadGameVelId(output);
        // Blocks until the import ends; GetResult rethrows a failure as itself, not wrapped in an
        // AggregateException.
        var result = ConfigImporter.ImportAsync(options.Backend ?? DefaultBackend, gameVelId, Package, output).GetAwaiter().GetResult();
        (result.Ok ? Console.Out : Console.Error).WriteLine(result.Message);
        if (result.Ok) Console.WriteLine($"Configuration written to {output}");
        return result.Ok ? 0 : 1;
    }

    /// <summary>The project's resources/VelConfigData.json, looked for from the working folder up, then beside the executable.</summary>
    static string? FindConfigFile()
    {
        // The nearest file wins: from /a/b it tries /a/b, /a and /, and only then the executable's
        // folder and its parents.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "resources", "VelConfigData.json");
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// A missing, unreadable or malformed file, or a null id, gives "", so a first import can still
    /// proceed.
    /// </summary>
    static string ReadGameVelId(string path)
    {
        try
        {
            return Json.FromJson<VelConfig>(File.ReadAllText(path))?.gameVelId ?? "";
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
