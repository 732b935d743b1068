using Npgsql;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Which database --db names: nothing for the SQLite file in the data directory, a file path for another
/// SQLite file, a "postgres://user@host:port/database" address or an Npgsql "Host=...;..." connection
/// string for PostgreSQL. The password never comes from the command line, where other users' process
/// lists and shell histories see it: it is read from KEYKEEPERS_DB_PASSWORD, from the file --db-password-file
/// names, or by Npgsql itself from PGPASSWORD or ~/.pgpass.
/// </summary>
public static class DatabaseChoice
{
    public const string Key = "db";
    public const string PasswordFileKey = "db-password-file";
    public const string PasswordVariable = "KEYKEEPERS_DB_PASSWORD";

    public static BackendDatabase Open(IConfiguration configuration, string dataDir)
    {
        var db = configuration[Key];
        if (string.IsNullOrWhiteSpace(db)) return new SqliteBackendDatabase(Path.Combine(dataDir, BackendDatabase.FileName));
        if (!IsPostgres(db)) return new SqliteBackendDatabase(Path.GetFullPath(db));
        var settings = PostgresSettings(db);
        if (!string.IsNullOrEmpty(settings.Password))
            throw new ArgumentException($"--{Key} must not carry the password: set {PasswordVariable} or --{PasswordFileKey} instead");
        settings.Password = Password(configuration);
        return new PostgresBackendDatabase(settings);
    }

    public static bool IsPostgres(string db) =>
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || db.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>Either form, as connection settings. Errors name the form's problem, never its text.</summary>
    public static NpgsqlConnectionStringBuilder PostgresSettings(string db)
    {
        try
        {
            return db.Contains("://", StringComparison.Ordinal) ? FromAddress(new Uri(db)) : new NpgsqlConnectionStringBuilder(db);
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException or KeyNotFoundException)
        {
            throw new ArgumentException($"--{Key} is neither a postgres:// address nor a Host=... connection string");
        }
    }

    static NpgsqlConnectionStringBuilder FromAddress(Uri uri)
    {
        var settings = new NpgsqlConnectionStringBuilder { Host = uri.Host, Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port };
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0) settings.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1) settings.Password = Uri.UnescapeDataString(user[1]);
        var database = uri.AbsolutePath.Trim('/');
        if (database.Length > 0) settings.Database = Uri.UnescapeDataString(database);
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = pair.Split('=', 2) is [var n, var v] ? (n, v) : (pair, "");
            settings[Uri.UnescapeDataString(name).Replace('_', ' ')] = Uri.UnescapeDataString(value);
        }
        return settings;
    }

    static string? Password(IConfiguration configuration)
    {
        var fromVariable = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(fromVariable)) return fromVariable;
        var file = configuration[PasswordFileKey];
        if (string.IsNullOrWhiteSpace(file)) return null;
        var info = new FileInfo(file);
        if (!info.Exists || info.Length > 4096) throw new ArgumentException($"--{PasswordFileKey} names no readable password file");
        return File.ReadAllText(file).TrimEnd('\r', '\n');
    }
}
