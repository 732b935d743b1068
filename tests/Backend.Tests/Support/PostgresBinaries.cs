/*
 * Both PostgresServer, which starts the tools, and StoreSkip, which decides whether a test is
 * skipped, call Find, so the two reach the same verdict on a machine.
 */
namespace Keykeepers.Backend.Tests.Support;

/// <summary>
/// Finds the folder of initdb, postgres and pg_ctl: KEYKEEPERS_PG_BIN first, then the newest
/// /usr/lib/postgresql/VERSION/bin (where Debian's package puts them), then PATH.
/// </summary>
public static class PostgresBinaries
{
    public const string Setting = "KEYKEEPERS_PG_BIN";

    public static string? Find()
    {
        var configured = Environment.GetEnvironmentVariable(Setting);
        // A configured folder is final: if a tool is missing from it the answer is null, with no
        // fall back to an installed version.
        if (!string.IsNullOrEmpty(configured)) return Complete(configured) ? configured : null;
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            // Versions compare as numbers, so 10 ranks above 9; a folder name that is not a number
            // counts as 0 and comes last.
            var versions = Directory.GetDirectories("/usr/lib/postgresql")
                .Select(dir => (Dir: Path.Combine(dir, "bin"), Version: int.TryParse(Path.GetFileName(dir), out var v) ? v : 0))
                .Where(candidate => Complete(candidate.Dir))
                .OrderByDescending(candidate => candidate.Version);
            foreach (var candidate in versions) return candidate.Dir;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (Complete(dir)) return dir;
        }
        return null;
    }

    public static string SkipReason =>
        $"PostgreSQL not found: install it (apt-get install postgresql) or set {Setting} to the folder of initdb and postgres.";

    static bool Complete(string dir) =>
        File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "postgres")) && File.Exists(Path.Combine(dir, "pg_ctl"));
}
