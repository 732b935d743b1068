/*
 * Reads the command line of a seeding run into the player count, day range, return rates and
 * storage settings that SeedHistory works from. TryParse takes each option with its value, has
 * Count or Fraction check the numbers, and stops at the first error. The storage options are
 * passed on unchecked, as configuration entries.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Keykeepers.Backend.Load;

/// <summary>"--seed-history": how many players over how many days, their true return rates, and where to write.</summary>
public sealed record SeedOptions(int Players, int Days, double D1, double D7, double D30, int Games, int Seed,
    IReadOnlyDictionary<string, string?> Settings)
{
    public const string Flag = "--seed-history";

    public const string Usage = "usage: --seed-history --players N --days D --d1 F --d7 F --d30 F [--games K] [--seed S] "
        + "[--db DB] [--db-password-file FILE] [--data-dir DIR]";

    public static bool TryParse(string[] args, [NotNullWhen(true)] out SeedOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        error = null;
        int players = 0, days = 0, games = 1, seed = 1;
        // A rate left out stays 0, and no random draw is below 0, so it brings no player back.
        double d1 = 0, d7 = 0, d30 = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length && error is null; i++)
        {
            var name = args[i];
            if (name == Flag) continue;
            // The value is taken whatever it looks like, so in "--players --days 30" the text
            // "--days" becomes the player count and is refused.
            var value = i + 1 < args.Length ? args[++i] : null;
            if (!seen.Add(name)) error = $"{name} is given twice";
            switch (name)
            {
                case "--players": players = Count(value, 1, 10_000_000, name, ref error); break;
                // Returns past the last day are dropped, so day 30 needs a range of at least 31
                // days: first day 0 plus 30 must be below the day count.
                case "--days": days = Count(value, 1, 400, name, ref error); break;
                case "--games": games = Count(value, 1, 50, name, ref error); break;
                // The seed is also part of each device key, so another seed makes other players,
                // while the same seed names the same ones again.
                case "--seed": seed = Count(value, 0, int.MaxValue, name, ref error); break;
                case "--d1": d1 = Fraction(value, name, ref error); break;
                case "--d7": d7 = Fraction(value, name, ref error); break;
                case "--d30": d30 = Fraction(value, name, ref error); break;
                // The key is the option without its two dashes, so "--data-dir" is stored as
                // "data-dir".
                case "--db" or "--db-password-file" or "--data-dir": settings[name[2..]] = value; break;
                default: error = $"unknown option {(name.Length > 40 ? name[..40] + "…" : name)}"; break;
            }
        }
        // Zero can stand for "not given" here because Count accepts nothing below 1 for players or
        // days.
        if (error is null && players == 0) error = "--players is missing";
        if (error is null && days == 0) error = "--days is missing";
        if (error is not null) return false;
        options = new SeedOptions(players, days, d1, d7, d30, games, seed, settings);
        return true;
    }

    static int Count(string? text, int min, int max, string name, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        error ??= $"{name} takes a whole number from {min} to {max}";
        return min;
    }

    static double Fraction(string? text, string name, ref string? error)
    {
        // Accepts "0.4" but not "-0.1", "4e-1" or "40%"; the invariant culture keeps the point as
        // decimal sign on every machine.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1) return value;
        error ??= $"{name} takes a fraction from 0 to 1";
        return 0;
    }
}
