/*
 * Turns the arguments of a load run into backend addresses and numbers within range. TryParse
 * walks the arguments as pairs of option and value, and Count checks the numbers. A bad value does
 * not stop the walk, but the first error is the one kept, and any error means no options come
 * back.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Keykeepers.Backend.Load;

public sealed record LoadOptions(IReadOnlyList<Uri> Targets, int Sessions, int Clients, int Games)
{
    public const string Usage =
        "usage: --load http://127.0.0.1:3000[,http://127.0.0.1:3001] [--sessions 20000] [--clients 50] [--games 10]";

    public static bool TryParse(string[] args, [NotNullWhen(true)] out LoadOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        error = null;
        var targets = new List<Uri>();
        int sessions = 20_000, clients = 50, games = 10;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case LoadCommand.Flag:
                    foreach (var text in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        // The address is made to end in one slash, because resolving a relative
                        // path against a base without it replaces the base's last segment.
                        // Absolute addresses of other schemes, such as ftp, are refused.
                        if (!Uri.TryCreate(text.TrimEnd('/') + "/", UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                            error ??= "--load takes http addresses separated by commas";
                        else targets.Add(uri);
                    }
                    break;
                case "--sessions": sessions = Count(value, 1, 10_000_000, "--sessions", ref error); break;
                case "--clients": clients = Count(value, 1, 1000, "--clients", ref error); break;
                case "--games": games = Count(value, 0, 500, "--games", ref error); break;
                default:
                    error ??= $"unknown option {(args[i].Length > 40 ? args[i][..40] + "…" : args[i])}";
                    continue;
            }
            // Steps over the value. An unknown option skips this line, so the argument after it is
            // read as an option.
            i++;
        }
        if (targets.Count == 0) error ??= "--load names no backend";
        if (error is not null) return false;
        options = new LoadOptions(targets, sessions, clients, games);
        return true;
    }

    static int Count(string? text, int min, int max, string name, ref string? error)
    {
        // Only plain digits pass: a sign, a space or "20,000" fails, as do a missing value and one
        // too large for an int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        error ??= $"{name} takes a whole number from {min} to {max}";
        return min;
    }
}
