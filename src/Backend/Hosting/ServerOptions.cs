namespace Keykeepers.Backend.Hosting;

/// <summary>
/// The server's options: its own, and ASP.NET Core settings, which are recognised by a section in their name
/// ("--Logging:LogLevel:Default=Warning") or as the host's few plain ones. Anything else is refused, so a
/// mistyped option stops the start instead of being ignored by a server that then runs without it.
/// </summary>
public static class ServerOptions
{
    static readonly HashSet<string> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        "urls", BackendApp.DataDirKey, "db", "db-password-file", PublicAddress.Key, "AllowedHosts",
        "environment", "contentRoot", "applicationName", "http_ports", "https_ports",
    };

    /// <returns>Null when every argument is a known option with its value, else the one-line reason.</returns>
    public static string? Check(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return $"unexpected argument {Shown(arg)}: options are --name value (see the backend's README)";
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg[2..] : arg[2..equals];
            if (!Known.Contains(name) && !name.Contains(':', StringComparison.Ordinal))
                return $"unknown option --{Shown(name)} (see the backend's README for its options)";
            if (equals >= 0) continue;
            if (i + 1 >= args.Count) return $"option --{Shown(name)} needs a value";
            i++;
        }
        return null;
    }

    /// <summary>Enough of an argument to recognise it, never a long paste.</summary>
    static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
