using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Hosting;

/// <summary>
/// Runs the backend from the command line. A start that cannot succeed (a setting that makes no sense,
/// a data directory that cannot be made, a database that refuses or cannot be reached, an address in use)
/// ends with one line on stderr and an exit code that says which, rather than the runtime's abort and stack.
/// </summary>
public static class BackendStart
{
    /// <summary>A setting on the command line is wrong (as sysexits' EX_USAGE).</summary>
    public const int BadSetting = 64;

    /// <summary>The database, or the address to listen on, cannot be had (EX_UNAVAILABLE).</summary>
    public const int Unavailable = 69;

    /// <summary>Anything else that stopped the start (EX_SOFTWARE).</summary>
    public const int Failed = 70;

    /// <summary>The data directory or the database file cannot be created (EX_CANTCREAT).</summary>
    public const int CannotCreate = 73;

    const int MaxLineLength = 400;

    public static async Task<int> RunAsync(string[] args, TextWriter error)
    {
        WebApplication app;
        try
        {
            app = BackendApp.Build(args);
        }
        catch (Exception ex)
        {
            return Report(error, ex, listening: false);
        }
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception ex)
            {
                return Report(error, ex, listening: true);
            }
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    static int Report(TextWriter error, Exception ex, bool listening)
    {
        var (code, what) = Classify(ex, listening);
        error.WriteLine(OneLine($"Keykeepers backend cannot start: {what}{Reason(ex)}"));
        error.Flush();
        return code;
    }

    /// <summary>The exit code and what went wrong, for the exceptions a start meets.</summary>
    public static (int Code, string What) Classify(Exception ex, bool listening) => ex switch
    {
        ArgumentException or FormatException => (BadSetting, ""),
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM }
            => (CannotCreate, "the data directory or database file cannot be used: "),
        DbException or SocketException or TimeoutException => (Unavailable, "the database cannot be used: "),
        IOException or UnauthorizedAccessException when listening => (Unavailable, "cannot listen: "),
        IOException or UnauthorizedAccessException => (CannotCreate, "the data directory or database file cannot be used: "),
        _ => (Failed, ex.GetType().Name + ": "),
    };

    /// <summary>The exception's message and, when it adds something, its innermost cause's ("Connection refused").</summary>
    static string Reason(Exception ex)
    {
        var root = ex;
        while (root.InnerException is { } inner) root = inner;
        var own = ex.Message.TrimEnd('.');
        return root == ex || own.Contains(root.Message.TrimEnd('.'), StringComparison.OrdinalIgnoreCase) ? ex.Message : own + ": " + root.Message;
    }

    static string OneLine(string text)
    {
        var line = string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= MaxLineLength ? line : line[..MaxLineLength] + "…";
    }
}
