/*
 * Turns received sessions into stored rows and into per-day, per-hour and per-player sums. A batch
 * enters through WriteAsync, which inserts and sums in one transaction, or through
 * WriteQueuedAsync, whose keys RollUpQueuedAsync picks up later; RollUpStoredAsync feeds it
 * sessions already in the table. These paths meet in RollUpAsync, which names the game and sample
 * buckets and fills a Delta in memory, whose WriteAsync then settles what is new about the players
 * before it upserts the sums. CompactAsync uses a Delta too, but fills it from deleted shard rows.
 * The caller owns the transaction, and must hand the collected facts to PlayerMemory after the
 * commit, not before.
 */
using System.Data.Common;
using System.Globalization;
using Keykeepers.Backend.Analytics;

namespace Keykeepers.Backend.Storage;

/// <summary>A session to store, dated by when it was received (the document carries no time of its own).</summary>
public sealed record IncomingSession(SessionDocument Document, DateTimeOffset ReceivedAt);

/// <summary>
/// Stores a batch of sessions in one transaction and adds them to the rollups the dashboard reads: the
/// ingest and the history generator both come through here. Each session key is stored once: the
/// database's unique key decides, and only the sessions it took are counted. Rows are written in one
/// fixed order (table by table, keys sorted), so two batches on two instances never wait on each other
/// in a circle.
/// </summary>
public sealed class SessionRollup(RollupBuckets buckets, PlayerMemory memory)
{
    /// <summary>
    /// Days after a player's first day at which a return is counted. The match is exact: a player
    /// first seen on the 1st counts for 7 when seen on the 8th, and not when seen on the 7th or the
    /// 9th.
    /// </summary>
    public static readonly int[] RetentionDays = [1, 7, 30];

    /// <summary>
    /// The sixteen columns stand in the same order as the values of each row built in
    /// InsertSessionsAsync; a column added or moved here must be added or moved there too, as
    /// values are matched by position.
    /// </summary>
    const string SessionColumns = "session_key, device_key, game_key, game_version, game_ab_testing, sdk_version, "
        + "games_played, nb_start, nb_win, nb_lose, playtime, fps, fps_no_ads, fps_ads, received_at, document";

    /// <summary>
    /// Exposed so that whoever runs the transaction can call Forget after a rollback: samples read
    /// inside a failed batch may not exist in the database.
    /// </summary>
    public RollupBuckets Buckets => buckets;

    /// <returns>For each session of <paramref name="batch"/>, whether it was stored (false: its key was already there).</returns>
    public PlayerMemory Memory => memory;

    /// <param name="shard">The writer's own rows of the rollups, from 0 to <see cref="Schema.Shards"/> - 1.</param>
    /// <param name="facts">Collects what the batch taught about players, for <see cref="PlayerMemory.Remember"/> once committed.</param>
    public async Task<bool[]> WriteAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingSession> batch,
        int shard, PlayerMemory.Facts facts, CancellationToken cancellationToken)
    {
        // The insert comes first because its result decides what is counted: a session sent twice
        // gets false here and adds nothing to the sums.
        var stored = await InsertSessionsAsync(connection, transaction, batch, queue: false, cancellationToken);
        // The flags line up with the batch by index, so the filter keeps the sessions whose insert
        // took. If it keeps none, the Delta stays empty and writes nothing.
        await RollUpAsync(connection, transaction, [.. batch.Where((_, i) => stored[i])], shard, facts, cancellationToken);
        return stored;
    }

    /// <summary>
    /// Stores the sessions and queues the keys of those it took for <see cref="RollUpQueuedAsync"/>, in one
    /// statement: the rollups are left to a worker, so the post's transaction is about one insert. The
    /// queue row commits with its session or not at all, so a crash between the two loses nothing.
    /// </summary>
    public Task<bool[]> WriteQueuedAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingSession> batch,
        CancellationToken cancellationToken) =>
        InsertSessionsAsync(connection, transaction, batch, queue: true, cancellationToken);

    /// <summary>
    /// Takes up to <paramref name="max"/> queued sessions and adds them to the rollups, in the caller's
    /// transaction. The keys are deleted from the queue as they are taken, skipping those another
    /// transaction holds, so two workers (of one instance or two) never take one session both; a
    /// transaction that fails or dies puts its keys back by rolling back, and they are taken again.
    /// </summary>
    /// <param name="posted">A session this instance stored itself, by key, so its document need not be read back and parsed again.</param>
    /// <returns>How many keys were taken.</returns>
    public async Task<int> RollUpQueuedAsync(DbConnection connection, DbTransaction transaction, int max, int shard,
        PlayerMemory.Facts facts, Func<string, IncomingSession?> posted, CancellationToken cancellationToken)
    {
        // Holds what the delete really took, which can be fewer than max, or none, when the queue
        // is short or other transactions hold its rows.
        var keys = new List<string>(max);
        // The inner select locks the rows it picks and passes over locked ones, and the delete
        // returns the keys, so taking and reading them is one statement. Until the commit the keys
        // are merely marked deleted, which is what lets a rollback requeue them.
        await using (var command = connection.Command("""
            DELETE FROM rollup_queue WHERE session_key IN (SELECT session_key FROM rollup_queue LIMIT @max FOR UPDATE SKIP LOCKED)
            RETURNING session_key
            """, transaction).With("@max", max))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            while (await reader.ReadAsync(cancellationToken)) keys.Add(reader.GetString(0));
        var sessions = new List<IncomingSession>(keys.Count);
        var unknown = new List<string>();
        // The lookup may hand a session over once and drop it, as QueuedRollups does, so it is
        // called a single time per key and its result kept.
        foreach (var key in keys)
            if (posted(key) is { } session) sessions.Add(session);
            else unknown.Add(key);
        // Posted to another instance, or before a restart: read back from what was stored.
        if (unknown.Count > 0)
        {
            // The keys travel as one array parameter, so the statement has the same text however
            // many there are.
            await using var command = connection.Command("SELECT received_at, document FROM sessions WHERE session_key = ANY(@keys)", transaction)
                .With("@keys", unknown.ToArray());
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // A document that ReadStored refuses is left out of the sums, yet its key is already
            // deleted from the queue, so it is not tried again in later batches.
            while (await reader.ReadAsync(cancellationToken))
                if (ReadStored(reader.GetString(0), reader.GetString(1)) is { } session) sessions.Add(session);
        }
        if (sessions.Count > 0) await RollUpAsync(connection, transaction, sessions, shard, facts, cancellationToken);
        // Counts keys, not sessions summed. The worker goes on while it gets a full batch, so with
        // 2000 keys of which 3 are unreadable it must see 2000; 1997 would make it pause with work
        // still queued.
        return keys.Count;
    }

    /// <summary>A stored document read back; null for one an earlier version took but today's rules refuse, which stays out of the figures.</summary>
    static IncomingSession? ReadStored(string receivedAt, string text) =>
        SessionDocumentReader.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out var document, out _)
            && DateTimeOffset.TryParse(receivedAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? new IncomingSession(document, at)
            : null;

    /// <summary>
    /// Adds the sessions already stored before the rollups existed, in the migration's transaction, so a
    /// publisher's dashboard keeps its history. Pages by time, a few thousand documents at a time.
    /// </summary>
    public async Task RollUpStoredAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken = default)
    {
        // Where the last page ended, as received_at and session_key. The key breaks ties: if a
        // page ends amid several sessions received at the same instant, the next one resumes among
        // them without skipping or repeating one.
        var after = ("", "");
        while (true)
        {
            var page = new List<(string ReceivedAt, string Key, string Document)>();
            // Oldest first matters beyond paging. The players and player_levels rows keep the
            // first day they are inserted with, so reading in time order makes that day the
            // earliest one.
            await using (var command = connection.Command("""
                SELECT received_at, session_key, document FROM sessions
                WHERE received_at > @at OR (received_at = @at AND session_key > @key)
                ORDER BY received_at, session_key LIMIT 2000
                """, transaction).With("@at", after.Item1).With("@key", after.Item2))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
                while (await reader.ReadAsync(cancellationToken)) page.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
            // An empty page is the one way out, so a short last page is followed by one more query
            // that finds nothing.
            if (page.Count == 0) return;
            // Taken from the raw page, before unreadable documents are dropped; a page made up
            // wholly of those would otherwise leave the position where it was and loop forever.
            after = (page[^1].ReceivedAt, page[^1].Key);
            var sessions = new List<IncomingSession>(page.Count);
            foreach (var (receivedAt, _, text) in page)
                if (ReadStored(receivedAt, text) is { } session) sessions.Add(session);
            // Later pages see the player rows of earlier ones because they share the transaction,
            // so a player met on two pages is new once. The facts are thrown away, so this path
            // teaches the memory nothing before the commit.
            await RollUpAsync(connection, transaction, sessions, 0, new PlayerMemory.Facts(), cancellationToken);
        }
    }

    /// <summary>
    /// Folds the shards of the rollup rows of days before <paramref name="before"/> into shard 0, so a read
    /// of past days meets one row per key whatever the writers were. The rows are taken with
    /// DELETE ... RETURNING: whichever transaction deletes a row adds it, so two instances compacting at
    /// once cannot count one twice. Writers only add to today, so past days have no one else writing.
    /// </summary>
    public async Task CompactAsync(DbConnection connection, DbTransaction transaction, DateOnly before, CancellationToken cancellationToken = default)
    {
        // Exclusive bound: rows of this day itself stay in their shards. Year-month-day text sorts
        // as the dates do, so SQL can compare it as a string.
        var day = before.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Shard 0 is where the upsert will write. The memory and the facts are needed by the
        // constructor but not used on this path, which moves finished sums and looks at no player.
        var delta = new Delta(0, memory, new PlayerMemory.Facts());
        // Taking comes before adding and both are in the caller's transaction: if the second step
        // fails, the rollback brings the deleted shard rows back.
        await delta.TakeShardsAsync(connection, transaction, day, cancellationToken);
        await delta.UpsertRollupsAsync(connection, transaction, cancellationToken);
    }

    /// <summary>
    /// The common path of new, queued and old sessions. It expects sessions that are stored and not
    /// yet counted; it does not check this itself, so passing one twice would add its plays and
    /// playtime twice.
    /// </summary>
    async Task RollUpAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingSession> sessions, int shard,
        PlayerMemory.Facts facts, CancellationToken cancellationToken)
    {
        // One lookup function serves the whole batch, so the catalogue is read at most once here
        // and two sessions of the same game cannot land in different buckets.
        var gameOf = await buckets.GamesAsync(connection, transaction, cancellationToken);
        var delta = new Delta(shard, memory, facts);
        foreach (var session in sessions)
        {
            var game = gameOf(session.Document.App.game_key);
            // Asked with the bucketed game, not the raw key, so the sample limit for unknown games
            // is shared under one name. It may insert a sample row, which is why it needs the
            // transaction.
            var sample = await buckets.SampleAsync(connection, transaction, game, session.Document.App.game_ab_testing, cancellationToken);
            delta.Add(session, game, sample);
        }
        await delta.WriteAsync(connection, transaction, cancellationToken);
    }

    /// <summary>
    /// Inserts the batch and reports, by batch index, which sessions the table took. With queue
    /// set, the same statement also puts the taken keys into rollup_queue.
    /// </summary>
    static async Task<bool[]> InsertSessionsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingSession> batch,
        bool queue, CancellationToken cancellationToken)
    {
        // Sorts indexes rather than sessions, so the batch keeps its order for the result. Sorted
        // keys make concurrent batches take row locks in the same order. The sort is stable, so of
        // two copies of a key the earlier one in the batch comes first.
        var order = Enumerable.Range(0, batch.Count).OrderBy(i => batch[i].Document.Key, StringComparer.Ordinal).ToArray();
        var rows = new List<object?[]>(batch.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var i in order)
        {
            var document = batch[i].Document;
            // A repeat inside one batch would make the statement touch a key twice; the first copy goes in.
            if (!seen.Add(document.Key)) continue;
            var app = document.App;
            var s = document.Session;
            // Same order as SessionColumns. A session without a games list is stored with 0 games
            // played.
            rows.Add([document.Key, document.DeviceKey, app.game_key, app.game_version, app.game_ab_testing, app.sdk_version,
                s.games?.Count ?? 0, s.nb_start, s.nb_win, s.nb_lose, s.playtime, s.fps, s.fps_no_ads, s.fps_ads,
                Timestamps.Format(batch[i].ReceivedAt), document.Raw]);
        }
        // Filled by the script's reader callback from RETURNING, which gives back inserted rows
        // and leaves out those that met an existing key.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var script = new Script(connection, transaction);
        // In the queued form the head opens a WITH and the tail closes it, so the VALUES list
        // lands inside the first insert. The queue insert selects from what that insert returned,
        // so a session already stored is not queued a second time. Both forms end by returning the
        // taken keys in column 0.
        if (queue)
            script.Insert($"WITH taken AS (INSERT INTO sessions ({SessionColumns})", """
                ON CONFLICT (session_key) DO NOTHING RETURNING session_key),
                queued AS (INSERT INTO rollup_queue (session_key) SELECT session_key FROM taken)
                SELECT session_key FROM taken
                """, rows, r => taken.Add(r.GetString(0)));
        else
            script.Insert($"INSERT INTO sessions ({SessionColumns})", "ON CONFLICT (session_key) DO NOTHING RETURNING session_key",
                rows, r => taken.Add(r.GetString(0)));
        await script.RunAsync(cancellationToken);
        var stored = new bool[batch.Count];
        // Remove answers true once per key, so a repeat within the batch is not counted twice. For
        // new keys in the order A, B, A the result is true, true, false, and the first A is also
        // the copy that was inserted.
        for (var i = 0; i < batch.Count; i++) stored[i] = taken.Remove(batch[i].Document.Key);
        return stored;
    }

    /// <summary>
    /// The day in UTC, whatever offset the time carries: 23:30 at offset -02:00 belongs to the next
    /// day. The fixed-width form makes ordinal string order equal to date order, which Add and the
    /// compaction both rely on.
    /// </summary>
    public static string Day(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The UTC day followed by T and a two-digit hour, so hours sort by time as text and can be
    /// compared with a day plus T00.
    /// </summary>
    static string Hour(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH", CultureInfo.InvariantCulture);

    /// <summary>
    /// Calendar days, not spans of 24 hours: a first visit just before midnight and a return just
    /// after it are 1 apart. Negative if the second day is earlier; text in another form throws.
    /// </summary>
    static int DaysBetween(string from, string to) =>
        (int)(DateOnly.ParseExact(to, "yyyy-MM-dd", CultureInfo.InvariantCulture).DayNumber
              - DateOnly.ParseExact(from, "yyyy-MM-dd", CultureInfo.InvariantCulture).DayNumber);

    /// <summary>
    /// One day, game and sample. Add fills in the session figures as it goes; Dau and NewPlayers
    /// can be set only once the database has said which players and days are new, so WriteAsync
    /// adds them. Compaction fills in the whole row from deleted shards.
    /// </summary>
    sealed class DailyRow
    {
        public long Sessions, Games, Won, Lost, Playtime, Dau, NewPlayers, FpsSessions, FpsSum, Interstitial, Rewarded, Banner;
        /// <summary>
        /// Null means that no session reported a frame rate. Zero would not do, as it would win as
        /// the minimum and stay there.
        /// </summary>
        public int? FpsMin, FpsMax;
        public readonly long[] Bands = new long[5];
        public double Revenue;
    }

    /// <summary>
    /// The counts follow two calendars. Won, Lost and Unfinished are plays on the day they were
    /// received, while Players and PlayersWon are distinct players under the day they started the
    /// level. Dividing one kind by the other within a row mixes different groups of players.
    /// </summary>
    sealed class LevelRow
    {
        public long Won, Lost, Unfinished, Players, PlayersWon;
    }

    /// <summary>
    /// Used in two roles: in a Delta's own map it is the earliest day this batch shows, while in
    /// WriteAsync's players map it is what the database or the memory holds, which can be older.
    /// </summary>
    sealed class PlayerSeen
    {
        public required string FirstDay;
        public required string Sample;
    }

    /// <summary>
    /// The earliest start and the earliest win at a level within this batch. A null WonDay means no
    /// win in the batch, and says nothing about earlier ones.
    /// </summary>
    sealed class LevelSeen
    {
        public required string StartedDay;
        public string? WonDay;
    }

    /// <summary>Ordinal orders for the batch's keys: the same on every machine, and cheap.</summary>
    static class Ordinal
    {
        /// <summary>
        /// Passed to the sorted maps explicitly because the default order of tuples compares
        /// strings by culture, which could differ between two machines and so break the shared
        /// order of writing.
        /// </summary>
        public static readonly IComparer<(string, string)> Two = Comparer<(string, string)>.Create(CompareTwo);

        public static readonly IComparer<(string, string, string)> Three = Comparer<(string, string, string)>.Create((a, b) =>
        {
            var c = CompareTwo((a.Item1, a.Item2), (b.Item1, b.Item2));
            return c != 0 ? c : string.CompareOrdinal(a.Item3, b.Item3);
        });

        /// <summary>
        /// The last part compares as a number, so level 2 comes before level 10, where text would
        /// put 10 first.
        /// </summary>
        public static readonly IComparer<(string, string, int)> TwoAndNumber = Comparer<(string, string, int)>.Create((a, b) =>
        {
            var c = CompareTwo((a.Item1, a.Item2), (b.Item1, b.Item2));
            return c != 0 ? c : a.Item3.CompareTo(b.Item3);
        });

        public static readonly IComparer<(string, string, string, int)> ThreeAndNumber = Comparer<(string, string, string, int)>.Create((a, b) =>
        {
            var c = Three.Compare((a.Item1, a.Item2, a.Item3), (b.Item1, b.Item2, b.Item3));
            return c != 0 ? c : a.Item4.CompareTo(b.Item4);
        });

        static int CompareTwo((string, string) a, (string, string) b)
        {
            var c = string.CompareOrdinal(a.Item1, b.Item1);
            return c != 0 ? c : string.CompareOrdinal(a.Item2, b.Item2);
        }
    }

    /// <summary>What one batch adds, summed in memory first so each rollup row is written once per batch.</summary>
    sealed class Delta(int shard, PlayerMemory memory, PlayerMemory.Facts facts)
    {
        /// <summary>
        /// The maps are sorted because they are enumerated straight into the upserts; their order
        /// is the order in which rows are written and locked. A hash map here would let two
        /// transactions take the same rows in opposite orders.
        /// </summary>
        readonly SortedDictionary<(string Day, string Game, string Sample), DailyRow> _daily = new(Ordinal.Three);
        readonly SortedDictionary<(string Hour, string Game), long> _hourly = new(Ordinal.Two);
        readonly SortedDictionary<(string Day, string Game, int Level), LevelRow> _levels = new(Ordinal.TwoAndNumber);
        readonly SortedDictionary<(string Day, string Game, string Name), long> _events = new(Ordinal.Three);
        /// <summary>
        /// The cohort is the player's first day and the offset is one of RetentionDays; the value
        /// counts the players who came back on that day.
        /// </summary>
        readonly SortedDictionary<(string Cohort, string Game, string Sample, int Offset), long> _retention = new(Ordinal.ThreeAndNumber);
        /// <summary>
        /// Per day and game, the highest rank seen in each register. Taking a maximum means that
        /// adding a device again changes nothing, so sketches can be merged in any order.
        /// </summary>
        readonly SortedDictionary<(string Day, string Game), int[]> _sketch = new(Ordinal.Two);
        /// <summary>
        /// Requests, displays and clicks, in that order. Sessions add nothing here; TakeShardsAsync
        /// fills it when shards are folded.
        /// </summary>
        readonly SortedDictionary<(string Day, string Game, int PromotedGame), long[]> _promo = new(Ordinal.TwoAndNumber);
        readonly SortedDictionary<(string Game, string Device), PlayerSeen> _players = new(Ordinal.Two);
        /// <summary>
        /// A set, so a device with five sessions of a game on one day is a single entry and can add
        /// at most one to that day's active players.
        /// </summary>
        readonly SortedSet<(string Game, string Device, string Day)> _playerDays = new(Ordinal.Three);
        readonly SortedDictionary<(string Game, string Device, int Level), LevelSeen> _playerLevels = new(Ordinal.TwoAndNumber);

        DailyRow Daily(string day, string game, string sample)
        {
            if (!_daily.TryGetValue((day, game, sample), out var row)) _daily[(day, game, sample)] = row = new DailyRow();
            return row;
        }

        LevelRow Level(string day, string game, int level)
        {
            if (!_levels.TryGetValue((day, game, level), out var row)) _levels[(day, game, level)] = row = new LevelRow();
            return row;
        }

        /// <summary>
        /// Sums what can be known from the session alone, and notes the players, days and levels
        /// whose novelty must be asked of the database. It touches nothing but memory, and
        /// WriteAsync must follow once the whole batch is in.
        /// </summary>
        public void Add(IncomingSession incoming, string game, string sample)
        {
            var document = incoming.Document;
            var s = document.Session;
            var day = Day(incoming.ReceivedAt);
            var device = document.DeviceKey;
            var row = Daily(day, game, sample);
            row.Sessions++;
            row.Games += s.games?.Count ?? 0;
            row.Won += s.nb_win;
            row.Lost += s.nb_lose;
            row.Playtime += s.playtime;
            // A rate of zero or less is left out of the count as well as the sum, so an average of
            // FpsSum over FpsSessions is not pulled down by sessions without one.
            if (s.fps > 0)
            {
                row.FpsSessions++;
                row.FpsSum += s.fps;
                row.FpsMin = row.FpsMin is { } min && min <= s.fps ? min : s.fps;
                row.FpsMax = row.FpsMax is { } max && max >= s.fps ? max : s.fps;
                // Bands are 15 frames wide, with the last one open: 14 goes to band 0, 15 to band
                // 1, 59 to band 3, and 60 or 144 to band 4. The check above keeps the index from
                // going negative.
                row.Bands[Math.Min(4, s.fps / 15)]++;
            }
            // The list, an entry in it and its revenue may each be missing, and each then counts
            // as 0. The three kinds of ad share one revenue sum.
            foreach (var ad in (IEnumerable<AdData?>?)s.ads_interstitial ?? []) row.Revenue += ad?.revenue ?? 0;
            foreach (var ad in (IEnumerable<AdData?>?)s.ads_rewarded ?? []) row.Revenue += ad?.revenue ?? 0;
            foreach (var ad in (IEnumerable<AdData?>?)s.ads_banner ?? []) row.Revenue += ad?.revenue ?? 0;
            var hour = (Hour(incoming.ReceivedAt), game);
            _hourly[hour] = _hourly.GetValueOrDefault(hour) + 1;

            // An earlier day replaces the entry along with its sample. On the same day the first
            // session added keeps its place, so a player's sample is the one from the first
            // session met on the earliest day.
            if (!_players.TryGetValue((game, device), out var player) || string.CompareOrdinal(day, player.FirstDay) < 0)
                _players[(game, device)] = new PlayerSeen { FirstDay = day, Sample = sample };
            _playerDays.Add((game, device, day));

            foreach (var played in (IEnumerable<GameData?>?)s.games ?? [])
            {
                if (played is null) continue;
                var level = RollupBuckets.Level(played.level);
                var levelRow = Level(day, game, level);
                // Anything but exactly WIN or LOSE counts as unfinished, a missing status
                // included, so the three counts add up to the plays that were not null.
                if (played.status == "WIN") levelRow.Won++;
                else if (played.status == "LOSE") levelRow.Lost++;
                else levelRow.Unfinished++;
                // The start takes the earliest day of any play, won or not, since sessions of one
                // batch need not come in time order.
                if (!_playerLevels.TryGetValue((game, device, level), out var seen))
                    _playerLevels[(game, device, level)] = seen = new LevelSeen { StartedDay = day };
                else if (string.CompareOrdinal(day, seen.StartedDay) < 0) seen.StartedDay = day;
                if (played.status == "WIN" && (seen.WonDay is null || string.CompareOrdinal(day, seen.WonDay) < 0)) seen.WonDay = day;
            }

            foreach (var (name, amount) in (IEnumerable<KeyValuePair<string, int>>?)s.events ?? [])
            {
                // Names outside the known set share one bucket, and their amounts add up there.
                // The three show events are also added to the daily row, so that row holds ad
                // counts by sample, which the event rows do not.
                var key = (day, game, RollupBuckets.EventName(name));
                _events[key] = _events.GetValueOrDefault(key) + amount;
                if (name == "interstitial_show") row.Interstitial += amount;
                else if (name == "rewarded_show") row.Rewarded += amount;
                else if (name == "banner_show") row.Banner += amount;
            }
        }

        /// <summary>
        /// Three trips to the database: what the batch tells about its players (new ones, their first day and
        /// sample, new days and levels, first wins), then every rollup row, then the commit.
        /// </summary>
        public async Task WriteAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
        {
            // Add enters a player day for every session, so an empty set means an empty batch.
            if (_playerDays.Count == 0) return;
            var newPlayers = new HashSet<(string, string)>();
            var players = new Dictionary<(string, string), PlayerSeen>();
            var newDays = new List<(string Game, string Device, string Day)>();
            var newLevels = new HashSet<(string, string, int)>();
            var firstWins = new List<(string Game, int Level, string StartedDay)>();
            // What this instance already knows (committed) about a player is not asked again.
            foreach (var (key, _) in _players)
                if (memory.PlayerOf(key.Game, key.Device) is { } known) players[key] = new PlayerSeen { FirstDay = known.FirstDay, Sample = known.Sample };
            var unknownPlayers = _players.Where(p => !players.ContainsKey(p.Key)).ToList();
            var unseenDays = _playerDays.Where(d => !memory.SawDay(d.Game, d.Device, d.Day)).ToList();
            // Known has three states: null if the memory has nothing on the level, false if it was
            // started but not known to be won, true if won. Null leads to an insert, null or false
            // with a win in this batch to the update, and true to neither.
            var levels = _playerLevels.Select(p => (p.Key, p.Value, Known: memory.Level(p.Key.Game, p.Key.Device, p.Key.Level))).ToList();
            var script = new Script(connection, transaction);
            // RETURNING names just the rows this transaction created. If two instances meet a new
            // player at once, one of them gets the row back and counts the player; the other gets
            // nothing.
            script.Insert("INSERT INTO players (game_key, device_key, first_day, sample)",
                "ON CONFLICT (game_key, device_key) DO NOTHING RETURNING game_key, device_key",
                [.. unknownPlayers.Select(p => new object?[] { p.Key.Game, p.Key.Device, p.Value.FirstDay, p.Value.Sample })],
                r => newPlayers.Add((r.GetString(0), r.GetString(1))));
            // Runs after the insert, so it finds both the new players and those already there. For
            // the latter it brings the stored first day and sample, which replace this batch's
            // guess in what follows.
            script.Values([.. unknownPlayers.Select(p => new object?[] { p.Key.Game, p.Key.Device })], values => $"""
                SELECT p.game_key, p.device_key, p.first_day, p.sample FROM (VALUES {values}) AS v
                JOIN players p ON p.game_key = v.column1 AND p.device_key = v.column2
                """, r => players[(r.GetString(0), r.GetString(1))] = new PlayerSeen { FirstDay = r.GetString(2), Sample = r.GetString(3) });
            // The database decides again, even for days the memory has not seen: a day recorded by
            // another instance is not returned and so not counted.
            script.Insert("INSERT INTO player_days (game_key, device_key, day)",
                "ON CONFLICT (game_key, device_key, day) DO NOTHING RETURNING game_key, device_key, day",
                [.. unseenDays.Select(d => new object?[] { d.Game, d.Device, d.Day })],
                r => newDays.Add((r.GetString(0), r.GetString(1), r.GetString(2))));
            script.Insert("INSERT INTO player_levels (game_key, device_key, level, started_day, won_day)",
                "ON CONFLICT (game_key, device_key, level) DO NOTHING RETURNING game_key, device_key, level",
                [.. levels.Where(l => l.Known is null).Select(l => new object?[] { l.Key.Game, l.Key.Device, l.Key.Level, l.Value.StartedDay, l.Value.WonDay })],
                r => newLevels.Add((r.GetString(0), r.GetString(1), r.Int(2))));
            // A first win at a level started before this batch counts on the day the player started it. The rows
            // this batch just made already carry their win, so "won_day IS NULL" leaves them out.
            script.Values([.. levels.Where(l => l.Value.WonDay is not null && l.Known != true)
                    .Select(l => new object?[] { l.Key.Game, l.Key.Device, l.Key.Level, l.Value.WonDay })], values => $"""
                UPDATE player_levels SET won_day = v.column4 FROM (VALUES {values}) AS v
                WHERE player_levels.game_key = v.column1 AND player_levels.device_key = v.column2
                    AND player_levels.level = v.column3 AND player_levels.won_day IS NULL
                RETURNING player_levels.game_key, player_levels.level, player_levels.started_day
                """, r => firstWins.Add((r.GetString(0), r.Int(1), r.GetString(2))));
            if (!script.IsEmpty) await script.RunAsync(cancellationToken);

            // Collected, not yet believed: the facts reach the memory when the caller passes them
            // to Remember. Were they remembered now and the batch rolled back, the next try would
            // skip rows that do not exist.
            foreach (var (key, player) in players) facts.Player(key.Item1, key.Item2, player.FirstDay, player.Sample);
            foreach (var (game, device, day) in unseenDays) facts.Day(game, device, day);
            // A level known to be started, with a win in this batch, is won now either way (by the update or before).
            foreach (var (key, seen, _) in levels) facts.Level(key.Game, key.Device, key.Level, seen.WonDay is not null);
            // These rows were inserted with this batch's own values, so the batch's first day and
            // sample are the stored ones.
            foreach (var key in newPlayers)
            {
                var player = _players[key];
                Daily(player.FirstDay, key.Item1, player.Sample).NewPlayers++;
            }
            foreach (var (game, device, day) in newDays)
            {
                if (!players.TryGetValue((game, device), out var player)) continue;
                // Uses the player's stored sample, not that of the day's session, so a player
                // whose sample changes stays in the group they began in.
                Daily(day, game, player.Sample).Dau++;
                // A first day gives offset 0, which is not in RetentionDays, so new players count
                // as active but not as returned. The count goes to the first day's cohort, not to
                // the day of the return.
                var offset = DaysBetween(player.FirstDay, day);
                if (Array.IndexOf(RetentionDays, offset) >= 0)
                {
                    var key = (player.FirstDay, game, player.Sample, offset);
                    _retention[key] = _retention.GetValueOrDefault(key) + 1;
                }
                // A device maps to one register and a rank, and the register keeps the highest.
                // The sketch has no sample in its key, so it covers the whole game.
                var (register, rank) = DeviceSketch.Of(device);
                if (!_sketch.TryGetValue((day, game), out var ranks)) _sketch[(day, game)] = ranks = new int[DeviceSketch.Registers];
                ranks[register] = Math.Max(ranks[register], rank);
            }
            foreach (var key in newLevels)
            {
                // Counts the player under the start day. A win in the same batch is counted here,
                // because the update leaves these rows out and would not report it.
                var seen = _playerLevels[key];
                var row = Level(seen.StartedDay, key.Item1, key.Item3);
                row.Players++;
                if (seen.WonDay is not null) row.PlayersWon++;
            }
            // A level started on Monday and first won on Wednesday adds one to Monday's
            // PlayersWon. As the start is from an earlier batch, this may create a level row whose
            // other counts are 0, which the upsert then adds harmlessly.
            foreach (var (game, level, startedDay) in firstWins) Level(startedDay, game, level).PlayersWon++;
            await UpsertRollupsAsync(connection, transaction, cancellationToken);
        }

        /// <summary>Deletes the shards above 0 of the rows before <paramref name="before"/> and keeps what they held, to add to shard 0.</summary>
        public async Task TakeShardsAsync(DbConnection connection, DbTransaction transaction, string before, CancellationToken cancellationToken)
        {
            // Seven tables in one script, and each statement reads its rows, since a script must
            // read from every statement or from none. The callbacks pick columns by position, so a
            // RETURNING list and its indexes must change together.
            var script = new Script(connection, transaction);
            script.Add(p => $"""
                DELETE FROM daily_rollup WHERE day < {p(before)} AND shard <> 0 RETURNING day, game_key, sample, sessions, games, won, lost, playtime, dau, new_players,
                    fps_sessions, fps_sum, fps_min, fps_max, fps_band0, fps_band1, fps_band2, fps_band3, fps_band4,
                    interstitial, rewarded, banner, revenue
                """, r =>
                {
                    var row = Daily(r.GetString(0), r.GetString(1), r.GetString(2));
                    row.Sessions += r.Long(3);
                    row.Games += r.Long(4);
                    row.Won += r.Long(5);
                    row.Lost += r.Long(6);
                    row.Playtime += r.Long(7);
                    row.Dau += r.Long(8);
                    row.NewPlayers += r.Long(9);
                    row.FpsSessions += r.Long(10);
                    row.FpsSum += r.Long(11);
                    // A shard without frame rates holds null and must not overwrite a minimum
                    // found in another.
                    if (r.NullableInt(12) is { } min) row.FpsMin = row.FpsMin is { } m && m <= min ? m : min;
                    if (r.NullableInt(13) is { } max) row.FpsMax = row.FpsMax is { } m && m >= max ? m : max;
                    for (var band = 0; band < 5; band++) row.Bands[band] += r.Long(14 + band);
                    row.Interstitial += r.Long(19);
                    row.Rewarded += r.Long(20);
                    row.Banner += r.Long(21);
                    row.Revenue += r.NullableDouble(22) ?? 0;
                });
            // Hours carry a T part, so the bound is the day with T00: the T23 row of the day
            // before sorts below it, and the first hour of the day itself does not.
            script.Add(p => $"DELETE FROM hourly_rollup WHERE hour < {p(before + "T00")} AND shard <> 0 RETURNING hour, game_key, sessions",
                r => _hourly[(r.GetString(0), r.GetString(1))] = _hourly.GetValueOrDefault((r.GetString(0), r.GetString(1))) + r.Long(2));
            script.Add(p => $"""
                DELETE FROM level_rollup WHERE day < {p(before)} AND shard <> 0
                RETURNING day, game_key, level, won, lost, unfinished, players, players_won
                """, r =>
                {
                    var row = Level(r.GetString(0), r.GetString(1), r.Int(2));
                    row.Won += r.Long(3);
                    row.Lost += r.Long(4);
                    row.Unfinished += r.Long(5);
                    row.Players += r.Long(6);
                    row.PlayersWon += r.Long(7);
                });
            script.Add(p => $"DELETE FROM event_rollup WHERE day < {p(before)} AND shard <> 0 RETURNING day, game_key, name, total",
                r => _events[(r.GetString(0), r.GetString(1), r.GetString(2))] = _events.GetValueOrDefault((r.GetString(0), r.GetString(1), r.GetString(2))) + r.Long(3));
            // Chosen by cohort, the player's first day, as these rows have no column for the day
            // of the return.
            script.Add(p => $"""
                DELETE FROM retention_rollup WHERE cohort < {p(before)} AND shard <> 0
                RETURNING cohort, game_key, sample, offset_days, returned
                """, r =>
                {
                    var key = (r.GetString(0), r.GetString(1), r.GetString(2), r.Int(3));
                    _retention[key] = _retention.GetValueOrDefault(key) + r.Long(4);
                });
            script.Add(p => $"DELETE FROM device_sketch WHERE day < {p(before)} AND shard <> 0 RETURNING day, game_key, registers",
                r =>
                {
                    // Several shards of one day and game merge into the same array, which starts
                    // with zeros in every register.
                    if (!_sketch.TryGetValue((r.GetString(0), r.GetString(1)), out var ranks)) _sketch[(r.GetString(0), r.GetString(1))] = ranks = new int[DeviceSketch.Registers];
                    DeviceSketch.Merge(ranks, r.GetString(2));
                });
            script.Add(p => $"DELETE FROM promo_rollup WHERE day < {p(before)} AND shard <> 0 RETURNING day, game_key, ads_game_id, requests, displays, clicks",
                r =>
                {
                    var key = (r.GetString(0), r.GetString(1), r.Int(2));
                    if (!_promo.TryGetValue(key, out var counts)) _promo[key] = counts = new long[3];
                    for (var i = 0; i < 3; i++) counts[i] += r.Long(3 + i);
                });
            await script.RunAsync(cancellationToken);
        }

        /// <summary>
        /// Adds the summed maps to this Delta's shard. It ends both a batch and a compaction, and
        /// works the same for each, because new rows are inserted and existing ones added to.
        /// </summary>
        public async Task UpsertRollupsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
        {
            // A day's sketch is one row per shard: read it under lock (a no-op upsert returns it), merge, write it back.
            var sketches = new List<object?[]>();
            // A script of its own, because merging is done here in memory: the stored registers
            // must be back before the text to write is known.
            var read = new Script(connection, transaction);
            // A missing row is created with the empty sketch and an existing one is updated to
            // itself. DO NOTHING would not return the existing row, nor lock it until the commit,
            // and a writer could then overwrite another's merge.
            read.Insert("INSERT INTO device_sketch (day, game_key, shard, registers)",
                "ON CONFLICT (day, game_key, shard) DO UPDATE SET registers = device_sketch.registers RETURNING day, game_key, registers",
                [.. _sketch.Keys.Select(k => new object?[] { k.Day, k.Game, shard, DeviceSketch.Empty })], r =>
                {
                    var ranks = _sketch[(r.GetString(0), r.GetString(1))];
                    var stored = r.GetString(2);
                    var merged = (int[])ranks.Clone();
                    DeviceSketch.Merge(merged, stored);
                    var text = DeviceSketch.Text(merged);
                    // Once a day has many devices, a batch often raises no register; the text is
                    // then equal and the row is not rewritten.
                    if (text != stored) sketches.Add([r.GetString(0), r.GetString(1), shard, text]);
                });
            await read.RunAsync(cancellationToken);
            var script = new Script(connection, transaction);
            // Adds to the stored row, with excluded standing for the new one. For the minimum and
            // maximum, a null on the new side makes the comparison fail, so the stored value
            // stays; a null on the stored side takes the new value. The value list below must
            // follow the column list, with shard last.
            script.Insert("""
                INSERT INTO daily_rollup (day, game_key, sample, sessions, games, won, lost, playtime, dau, new_players,
                    fps_sessions, fps_sum, fps_min, fps_max, fps_band0, fps_band1, fps_band2, fps_band3, fps_band4,
                    interstitial, rewarded, banner, revenue, shard)
                """, """
                ON CONFLICT (day, game_key, sample, shard) DO UPDATE SET
                    sessions = daily_rollup.sessions + excluded.sessions, games = daily_rollup.games + excluded.games,
                    won = daily_rollup.won + excluded.won, lost = daily_rollup.lost + excluded.lost,
                    playtime = daily_rollup.playtime + excluded.playtime, dau = daily_rollup.dau + excluded.dau,
                    new_players = daily_rollup.new_players + excluded.new_players,
                    fps_sessions = daily_rollup.fps_sessions + excluded.fps_sessions, fps_sum = daily_rollup.fps_sum + excluded.fps_sum,
                    fps_min = CASE WHEN daily_rollup.fps_min IS NULL OR excluded.fps_min < daily_rollup.fps_min THEN excluded.fps_min ELSE daily_rollup.fps_min END,
                    fps_max = CASE WHEN daily_rollup.fps_max IS NULL OR excluded.fps_max > daily_rollup.fps_max THEN excluded.fps_max ELSE daily_rollup.fps_max END,
                    fps_band0 = daily_rollup.fps_band0 + excluded.fps_band0, fps_band1 = daily_rollup.fps_band1 + excluded.fps_band1,
                    fps_band2 = daily_rollup.fps_band2 + excluded.fps_band2, fps_band3 = daily_rollup.fps_band3 + excluded.fps_band3,
                    fps_band4 = daily_rollup.fps_band4 + excluded.fps_band4,
                    interstitial = daily_rollup.interstitial + excluded.interstitial, rewarded = daily_rollup.rewarded + excluded.rewarded,
                    banner = daily_rollup.banner + excluded.banner, revenue = daily_rollup.revenue + excluded.revenue
                """, [.. _daily.Select(d => new object?[]
                {
                    d.Key.Day, d.Key.Game, d.Key.Sample, d.Value.Sessions, d.Value.Games, d.Value.Won, d.Value.Lost, d.Value.Playtime,
                    d.Value.Dau, d.Value.NewPlayers, d.Value.FpsSessions, d.Value.FpsSum, d.Value.FpsMin, d.Value.FpsMax,
                    d.Value.Bands[0], d.Value.Bands[1], d.Value.Bands[2], d.Value.Bands[3], d.Value.Bands[4],
                    d.Value.Interstitial, d.Value.Rewarded, d.Value.Banner, d.Value.Revenue, shard,
                })]);
            script.Insert("INSERT INTO hourly_rollup (hour, game_key, sessions, shard)",
                "ON CONFLICT (hour, game_key, shard) DO UPDATE SET sessions = hourly_rollup.sessions + excluded.sessions",
                [.. _hourly.Select(h => new object?[] { h.Key.Hour, h.Key.Game, h.Value, shard })]);
            script.Insert(
                "INSERT INTO level_rollup (day, game_key, level, won, lost, unfinished, players, players_won, shard)", """
                ON CONFLICT (day, game_key, level, shard) DO UPDATE SET won = level_rollup.won + excluded.won,
                    lost = level_rollup.lost + excluded.lost, unfinished = level_rollup.unfinished + excluded.unfinished,
                    players = level_rollup.players + excluded.players, players_won = level_rollup.players_won + excluded.players_won
                """, [.. _levels.Select(l => new object?[]
                {
                    l.Key.Day, l.Key.Game, l.Key.Level, l.Value.Won, l.Value.Lost, l.Value.Unfinished, l.Value.Players, l.Value.PlayersWon, shard,
                })]);
            script.Insert("INSERT INTO event_rollup (day, game_key, name, total, shard)",
                "ON CONFLICT (day, game_key, name, shard) DO UPDATE SET total = event_rollup.total + excluded.total",
                [.. _events.Select(e => new object?[] { e.Key.Day, e.Key.Game, e.Key.Name, e.Value, shard })]);
            script.Insert("INSERT INTO retention_rollup (cohort, game_key, sample, offset_days, returned, shard)",
                "ON CONFLICT (cohort, game_key, sample, offset_days, shard) DO UPDATE SET returned = retention_rollup.returned + excluded.returned",
                [.. _retention.Select(r => new object?[] { r.Key.Cohort, r.Key.Game, r.Key.Sample, r.Key.Offset, r.Value, shard })]);
            script.Insert("INSERT INTO promo_rollup (day, game_key, ads_game_id, requests, displays, clicks, shard)", """
                ON CONFLICT (day, game_key, ads_game_id, shard) DO UPDATE SET requests = promo_rollup.requests + excluded.requests,
                    displays = promo_rollup.displays + excluded.displays, clicks = promo_rollup.clicks + excluded.clicks
                """, [.. _promo.Select(p => new object?[] { p.Key.Day, p.Key.Game, p.Key.PromotedGame, p.Value[0], p.Value[1], p.Value[2], shard })]);
            // A plain update is enough, since the first script made sure that these rows exist.
            // With no sketch changed the list is empty and no statement is added.
            script.Values(sketches, values => $"""
                UPDATE device_sketch SET registers = v.column4 FROM (VALUES {values}) AS v
                WHERE device_sketch.day = v.column1 AND device_sketch.game_key = v.column2 AND device_sketch.shard = v.column3
                """);
            await script.RunAsync(cancellationToken);
        }
    }
}
