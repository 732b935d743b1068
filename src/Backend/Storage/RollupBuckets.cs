using System.Data.Common;
using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// What the rollups keep apart, so that no post can make the dashboard's lists long: games of the
/// catalogue, the first <see cref="SamplesPerGame"/> A/B samples a game shows, levels 1 to
/// <see cref="MaxLevel"/> and the SDK's own event names. Anything else is still counted, under
/// <see cref="Other"/> (level 0 for levels).
/// </summary>
public sealed class RollupBuckets
{
    public const string Other = "(other)";
    public const int MaxLevel = 1000;
    public const int SamplesPerGame = 8;
    public const int MaxSampleLength = 32;
    public const int CustomEvents = 100;

    static readonly HashSet<string> EventNames = BuildEventNames();

    readonly object _gate = new();
    HashSet<string> _games = [];
    DateTime _gamesReadAt = DateTime.MinValue;
    readonly Dictionary<string, HashSet<string>> _samples = new(StringComparer.Ordinal);

    public static int Level(int level) => level is >= 1 and <= MaxLevel ? level : 0;

    public static string EventName(string name) => EventNames.Contains(name) ? name : Other;

    static HashSet<string> BuildEventNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "interstitial_show", "interstitial_click", "rewarded_show", "rewarded_click", "banner_show", "banner_click",
        };
        for (var i = 0; i < CustomEvents; i++) names.Add("custom_event_" + i.ToString(CultureInfo.InvariantCulture));
        return names;
    }

    /// <summary>The catalogue's keys, re-read now and then so a publisher's edit to the games table is seen.</summary>
    public async Task<Func<string?, string>> GamesAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        HashSet<string> games;
        lock (_gate) games = _games;
        if (DateTime.UtcNow - _gamesReadAt > TimeSpan.FromSeconds(30))
        {
            games = new HashSet<string>(StringComparer.Ordinal);
            await using var command = connection.Command("SELECT game_key FROM games", transaction);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) games.Add(reader.GetString(0));
            lock (_gate)
            {
                _games = games;
                _gamesReadAt = DateTime.UtcNow;
            }
        }
        return key => key is not null && games.Contains(key) ? key : Other;
    }

    /// <summary>
    /// The sample as the rollups keep it: "" for none, <see cref="Other"/> for one that is not a short plain
    /// name or that came after the game's first <see cref="SamplesPerGame"/>. Which samples a game has is
    /// kept in the database, so every instance agrees (give or take one each when they meet a new sample at
    /// the same moment).
    /// </summary>
    public async Task<string> SampleAsync(DbConnection connection, DbTransaction transaction, string game, string? sample,
        CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(sample)) return "";
        if (!IsPlain(sample)) return Other;
        HashSet<string>? known;
        lock (_gate) _samples.TryGetValue(game, out known);
        if (known is not null && known.Contains(sample)) return sample;
        if (known is not null && known.Count >= SamplesPerGame) return Other;
        await using (var insert = connection.Command("""
            INSERT INTO game_samples (game_key, sample) SELECT @game, @sample
            WHERE (SELECT COUNT(*) FROM game_samples WHERE game_key = @game) < @cap
            ON CONFLICT (game_key, sample) DO NOTHING
            """, transaction).With("@game", game).With("@sample", sample).With("@cap", SamplesPerGame))
            await insert.ExecuteNonQueryAsync(cancellationToken);
        var samples = new HashSet<string>(StringComparer.Ordinal);
        await using (var select = connection.Command("SELECT sample FROM game_samples WHERE game_key = @game", transaction).With("@game", game))
        await using (var reader = await select.ExecuteReaderAsync(cancellationToken))
            while (await reader.ReadAsync(cancellationToken)) samples.Add(reader.GetString(0));
        // Only a sample the database holds is remembered: a rolled-back batch must not leave one behind here.
        lock (_gate) _samples[game] = samples;
        return samples.Contains(sample) ? sample : Other;
    }

    /// <summary>Forgets what was read, after a rolled-back batch.</summary>
    public void Forget()
    {
        lock (_gate)
        {
            _samples.Clear();
            _gamesReadAt = DateTime.MinValue;
        }
    }

    static bool IsPlain(string sample)
    {
        if (sample.Length > MaxSampleLength) return false;
        foreach (var c in sample)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }
}
