using System.Collections.Concurrent;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// What this instance has seen committed about players: their first day and sample, the days they were
/// seen, the levels they started and won. These facts never change once stored (no row of them is ever
/// updated back or deleted, by any instance), so a batch need not ask the database again about a player
/// it knows, and a player's second session of the day costs the rollups nothing but the counts. Only
/// what a committed transaction wrote is remembered. Each kind holds at most <see cref="MaxEntries"/>
/// and is emptied when full: the memory is bounded whatever is posted.
/// </summary>
public sealed class PlayerMemory
{
    public const int MaxEntries = 200_000;

    public sealed record Player(string FirstDay, string Sample);

    readonly ConcurrentDictionary<(string Game, string Device), Player> _players = new();
    readonly ConcurrentDictionary<(string Game, string Device, string Day), bool> _days = new();
    readonly ConcurrentDictionary<(string Game, string Device, int Level), bool> _levels = new();

    public Player? PlayerOf(string game, string device) => _players.GetValueOrDefault((game, device));

    public bool SawDay(string game, string device, string day) => _days.ContainsKey((game, device, day));

    /// <returns>Null when unknown, else whether the player has won that level.</returns>
    public bool? Level(string game, string device, int level) => _levels.TryGetValue((game, device, level), out var won) ? won : null;

    /// <summary>Facts of one batch, remembered once its transaction has committed.</summary>
    public sealed class Facts
    {
        internal readonly List<((string, string) Key, Player Player)> Players = [];
        internal readonly List<(string, string, string)> Days = [];
        internal readonly List<((string, string, int) Key, bool Won)> Levels = [];

        public void Player(string game, string device, string firstDay, string sample) => Players.Add(((game, device), new Player(firstDay, sample)));

        public void Day(string game, string device, string day) => Days.Add((game, device, day));

        public void Level(string game, string device, int level, bool won) => Levels.Add(((game, device, level), won));
    }

    public void Remember(Facts facts)
    {
        Bound(_players, facts.Players.Count);
        foreach (var (key, player) in facts.Players) _players[key] = player;
        Bound(_days, facts.Days.Count);
        foreach (var key in facts.Days) _days[key] = true;
        Bound(_levels, facts.Levels.Count);
        // A win is never forgotten in favour of a start: only "won" may replace "started".
        foreach (var (key, won) in facts.Levels) _levels.AddOrUpdate(key, won, (_, was) => was || won);
    }

    static void Bound<TKey, TValue>(ConcurrentDictionary<TKey, TValue> memory, int adding) where TKey : notnull
    {
        if (memory.Count + adding > MaxEntries) memory.Clear();
    }
}
