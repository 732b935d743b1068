/*
 * Turns a day range and an optional game into one DashboardData. ReadAsync opens a single database
 * read and hands its connection and transaction to a Query, which binds the range's parameters to
 * each statement it runs. The methods ending in Async fetch rows; those ending in Of only compute
 * over rows already in memory, so DaysAsync, ReturnedAsync and CrossPromotionAsync have to finish
 * before them. The daily rows keep their sample, and each consumer either sums over it or groups
 * by it. Long lists of levels, events and samples are cut to a page or a top ten, with a further
 * row for what falls outside.
 */
using System.Data.Common;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// The dashboard's figures, read from the rollups the ingest keeps (never from the raw sessions, but for
/// the latest few), in one snapshot so they agree with each other. Every statement is bounded by the days
/// of the range: its rows are days times the catalogue's games, samples (at most a few per game), levels
/// (at most 1,001) or event names (the SDK's own and one "(other)"), whatever was posted.
/// The SQL runs unchanged on SQLite and PostgreSQL.
/// </summary>
public sealed class DashboardQueries(BackendDatabase database, TimeProvider clock)
{
    /// <summary>
    /// A LIMIT on rows, not a time window: hours without a row are not filled in, so the buckets
    /// kept may reach back further than 48 hours.
    /// </summary>
    public const int HoursShown = 48;
    public const int RecentShown = 20;
    public const int LevelsPerPage = 50;
    public const int EventsPerPage = 20;
    /// <summary>
    /// The "(other)" group comes on top of these, so a list holds at most 11 entries.
    /// </summary>
    public const int SamplesShown = 10;
    /// <summary>
    /// Bounds both the game choices and the cross-promotion list. Both sort by game_id, so both
    /// keep the lowest ids.
    /// </summary>
    public const int GamesListed = 200;
    /// <summary>
    /// Position i labels DayRow.Bands[i], so this order must follow the fps_band columns that
    /// DaysAsync selects.
    /// </summary>
    static readonly string[] FpsBands = ["1-14", "15-29", "30-44", "45-59", "60+"];
    /// <summary>
    /// Position i names DayRow.Shows[i], so this order must follow the interstitial, rewarded and
    /// banner columns of DaysAsync.
    /// </summary>
    static readonly string[] AdKinds = ["interstitial", "rewarded", "banner"];

    /// <summary>
    /// The UTC day, read from the clock on each access, so two reads around midnight can differ.
    /// </summary>
    public DateOnly Today => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>The catalogue's games, which are the choices of the game parameter.</summary>
    public Task<List<GameChoice>> GamesAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync((connection, transaction) => new Query(connection, transaction, null, cancellationToken).RowsAsync(
            $"SELECT game_key, name FROM games ORDER BY game_id LIMIT {GamesListed}", r => new GameChoice(r.GetString(0), r.GetString(1))),
            cancellationToken);

    /// <summary>
    /// The statements are awaited one after another because they share one connection and
    /// transaction. The daily rows are loaded once and reused by the totals, samples, FPS, daily,
    /// retention, A/B and ad figures, which therefore add up to the same sums.
    /// </summary>
    public Task<DashboardData> ReadAsync(DashboardRange range, IReadOnlyList<GameChoice> games, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async (connection, transaction) =>
        {
            var query = new Query(connection, transaction, range, cancellationToken);
            // Taken once, so retention and the A/B results agree on which cohorts are old enough
            // even if midnight passes during the read.
            var today = Today;
            var days = await DaysAsync(query);
            var returned = await ReturnedAsync(query);
            var (levels, funnel, levelPages) = await LevelsAsync(query, range.LevelPage);
            var (events, eventPages) = await EventsAsync(query, range.EventPage);
            var promoted = await CrossPromotionAsync(query);
            return new DashboardData(
                new DashboardRangeJson(range.Game, range.FromText, range.ToText, range.Days), games,
                await TotalsAsync(query, days), await OverTimeAsync(query), levels, SampleStatsOf(days), FpsOf(days),
                events, promoted, await RecentAsync(query),
                DailyOf(range, days), RetentionOf(range, today, days, returned), funnel, AbOf(today, days, returned),
                AdsOf(range, days, promoted), new DashboardPages(range.LevelPage, levelPages, range.EventPage, eventPages));
        }, cancellationToken);

    /// <summary>A day and sample's sums of daily_rollup.</summary>
    sealed record DayRow(string Day, string Sample, long Sessions, long Games, long Won, long Lost, long Playtime, long Dau,
        long NewPlayers, long FpsSessions, long FpsSum, int? FpsMin, int? FpsMax, long[] Bands, long[] Shows, double Revenue);

    /// <summary>
    /// The reader goes by column position: 13 to 17 are the FPS bands and 18 to 20 the ad kinds, so
    /// a column added in the middle shifts every index after it. Without a game filter the sums run
    /// over all games. The FPS minimum and maximum stay null when the group holds no value, while a
    /// null revenue becomes 0.
    /// </summary>
    static Task<List<DayRow>> DaysAsync(Query query) => query.RowsAsync($"""
        SELECT day, sample, SUM(sessions), SUM(games), SUM(won), SUM(lost), SUM(playtime), SUM(dau), SUM(new_players),
               SUM(fps_sessions), SUM(fps_sum), MIN(fps_min), MAX(fps_max),
               SUM(fps_band0), SUM(fps_band1), SUM(fps_band2), SUM(fps_band3), SUM(fps_band4),
               SUM(interstitial), SUM(rewarded), SUM(banner), SUM(revenue)
        FROM daily_rollup WHERE day BETWEEN @from AND @to{query.GameFilter}
        GROUP BY day, sample ORDER BY day, sample
        """, r => new DayRow(r.GetString(0), r.GetString(1), r.Long(2), r.Long(3), r.Long(4), r.Long(5), r.Long(6), r.Long(7), r.Long(8),
            r.Long(9), r.Long(10), r.NullableInt(11), r.NullableInt(12),
            [r.Long(13), r.Long(14), r.Long(15), r.Long(16), r.Long(17)], [r.Long(18), r.Long(19), r.Long(20)], r.NullableDouble(21) ?? 0));

    /// <summary>Returns per cohort day, sample and offset (1, 7, 30).</summary>
    static Task<List<(string Cohort, string Sample, int Offset, long Returned)>> ReturnedAsync(Query query) => query.RowsAsync($"""
        SELECT cohort, sample, offset_days, SUM(returned) FROM retention_rollup
        WHERE cohort BETWEEN @from AND @to{query.GameFilter} GROUP BY cohort, sample, offset_days
        """, r => (r.GetString(0), r.GetString(1), r.Int(2), r.Long(3)));

    /// <summary>
    /// Sessions, games and playtime can be added up over days, but devices can't: one that plays on
    /// three days would count three times. The device figure therefore comes from merging the
    /// range's sketches and estimating once, which makes it approximate.
    /// </summary>
    static async Task<DashboardTotals> TotalsAsync(Query query, List<DayRow> days)
    {
        // Filled in place by Merge as each row is read; the list RowsAsync returns is not used.
        // With no rows it stays all zero.
        var ranks = new int[DeviceSketch.Registers];
        await query.RowsAsync($"""
            SELECT registers FROM device_sketch WHERE day BETWEEN @from AND @to{query.GameFilter}
            """, r => DeviceSketch.Merge(ranks, r.GetString(0)));
        return new DashboardTotals(days.Sum(d => d.Sessions), DeviceSketch.Estimate(ranks), days.Sum(d => d.Games),
            days.Sum(d => d.Won), days.Sum(d => d.Lost), days.Sum(d => d.Playtime));
    }

    /// <summary>
    /// Hours are compared as text, which matches time order because the keys are fixed-width, such
    /// as 2024-05-03T07. The suffix makes that 2024-05-03T07:00Z.
    /// </summary>
    static async Task<List<HourBucket>> OverTimeAsync(Query query)
    {
        // Descending order makes the LIMIT keep the newest hours rather than the oldest.
        var buckets = await query.RowsAsync($"""
            SELECT hour, SUM(sessions) FROM hourly_rollup WHERE hour >= @fromHour AND hour < @afterHour{query.GameFilter}
            GROUP BY hour ORDER BY hour DESC LIMIT {HoursShown}
            """, r => new HourBucket(r.GetString(0) + ":00Z", r.Long(1)));
        // Back to oldest first, the order in which a time chart reads.
        buckets.Reverse();
        return buckets;
    }

    /// <summary>
    /// Gives the outcomes and the funnel for the same page of levels, and the page count. Pages
    /// count from 0, and a page past the end gives no numbered levels rather than an error.
    /// </summary>
    static async Task<(List<LevelOutcome>, List<FunnelStep>, int)> LevelsAsync(Query query, int page)
    {
        // At most 1,001 rows (levels 1 to 1000 and the one for the rest), whatever was posted.
        var rows = await query.RowsAsync($"""
            SELECT level, SUM(won), SUM(lost), SUM(unfinished), SUM(players), SUM(players_won) FROM level_rollup
            WHERE day BETWEEN @from AND @to{query.GameFilter} GROUP BY level ORDER BY level
            """, r => (Level: r.Int(0), Won: r.Long(1), Lost: r.Long(2), Unfinished: r.Long(3), Players: r.Long(4), PlayersWon: r.Long(5)));
        // Level 0 is the row for the rest. It is kept out of the paging, so it neither takes a
        // place on a page nor adds to the count.
        var numbered = rows.Where(r => r.Level > 0).ToList();
        // Rounds up, with at least one page: 120 levels give (120 + 49) / 50 = 3 pages, and no
        // levels give 1.
        var pages = Math.Max(1, (numbered.Count + LevelsPerPage - 1) / LevelsPerPage);
        // The level 0 row, if there is one, closes every page, after the numbered levels.
        var shown = numbered.Skip(page * LevelsPerPage).Take(LevelsPerPage).Concat(rows.Where(r => r.Level == 0)).ToList();
        // The last figure of a funnel step is the players who tried the level without winning it:
        // 80 players with 50 winners leave 30.
        return ([.. shown.Select(r => new LevelOutcome(r.Level, r.Won, r.Lost, r.Unfinished))],
            [.. shown.Select(r => new FunnelStep(r.Level, r.Players, r.PlayersWon, r.Players - r.PlayersWon))], pages);
    }

    /// <summary>
    /// Sorting and paging happen here rather than in SQL, because the remainder needs the totals of
    /// all names and an ordinal tie-break doesn't depend on the database's collation.
    /// </summary>
    static async Task<(List<EventTotal>, int)> EventsAsync(Query query, int page)
    {
        var rows = await query.RowsAsync($"""
            SELECT name, SUM(total) FROM event_rollup WHERE day BETWEEN @from AND @to{query.GameFilter} GROUP BY name
            """, r => new EventTotal(r.GetString(0), r.Long(1)));
        // The stored "(other)" row is taken out first, so it can't be ranked as a name and then
        // appear twice.
        var other = rows.Where(r => r.Name == RollupBuckets.Other).Sum(r => r.Total);
        var named = rows.Where(r => r.Name != RollupBuckets.Other)
            .OrderByDescending(r => r.Total).ThenBy(r => r.Name, StringComparer.Ordinal).ToList();
        // The same rounding up as for levels: 41 names at 20 per page give 3 pages.
        var pages = Math.Max(1, (named.Count + EventsPerPage - 1) / EventsPerPage);
        var shown = named.Skip(page * EventsPerPage).Take(EventsPerPage).ToList();
        // The rest of the registered names (other pages) and every unregistered one, in one row.
        var rest = other + named.Sum(r => r.Total) - shown.Sum(r => r.Total);
        // The totals of each page add up to all events of the range. With 5 in the stored
        // "(other)", 100 over the names and 70 on this page, the row holds 5 + 100 - 70 = 35. When
        // nothing is left over, no row is added.
        if (rest > 0 || other > 0) shown.Add(new EventTotal(RollupBuckets.Other, rest));
        return (shown, pages);
    }

    /// <summary>
    /// The day and game conditions stand in the ON clause, not in WHERE, so a game without matching
    /// promo rows stays in the list, with zeros from COALESCE. The join is on ads_game_id but the
    /// filter is on the rollup's own game_key: choosing a game narrows what is counted, not which
    /// games are listed.
    /// </summary>
    static Task<List<CrossPromoStats>> CrossPromotionAsync(Query query) => query.RowsAsync($"""
        SELECT g.game_id, g.game_key, g.name, COALESCE(SUM(p.requests), 0), COALESCE(SUM(p.displays), 0), COALESCE(SUM(p.clicks), 0)
        FROM games g LEFT JOIN promo_rollup p ON p.ads_game_id = g.game_id AND p.day BETWEEN @from AND @to{query.GameFilterOn("p")}
        WHERE g.video_id IS NOT NULL
        GROUP BY g.game_id, g.game_key, g.name ORDER BY g.game_id LIMIT {GamesListed}
        """, r => new CrossPromoStats(r.Int(0), r.GetString(1), r.GetString(2), r.Long(3), r.Long(4), r.Long(5)));

    // The session key breaks ties within one millisecond, so every backend over one database lists the same rows.
    static Task<List<RecentSession>> RecentAsync(Query query) => query.RowsAsync($"""
        SELECT received_at, session_key, device_key, game_version, game_ab_testing,
               games_played, nb_win, nb_lose, playtime, fps
        FROM sessions WHERE received_at >= @fromTime AND received_at < @afterTime{query.GameFilter}
        ORDER BY received_at DESC, session_key DESC LIMIT {RecentShown}
        """, r => new RecentSession(r.GetString(0), LogMask.Mask(r.GetString(1)), LogMask.Mask(r.GetString(2)),
            Short(r.NullableString(3)), Short(r.NullableString(4)), r.Int(5), r.Int(6), r.Int(7), r.Int(8), r.Int(9)));

    /// <summary>Texts of a document are shown cut short: a 256-character version would stretch every row.</summary>
    static string? Short(string? text) => text is { Length: > 24 } ? text[..24] + "…" : text;

    /// <summary>
    /// Walks the calendar rather than the rows, so a day without data still gets an entry and the
    /// list has exactly range.Days items in order.
    /// </summary>
    static List<DailyFigures> DailyOf(DashboardRange range, List<DayRow> rows)
    {
        var byDay = rows.GroupBy(r => r.Day).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var daily = new List<DailyFigures>(range.Days);
        for (var day = range.From; day <= range.To; day = day.AddDays(1))
        {
            var text = DashboardRange.Text(day);
            // A day without rows gets an empty list, whose sums are all 0.
            var of = byDay.GetValueOrDefault(text) ?? [];
            daily.Add(new DailyFigures(text, of.Sum(r => r.Dau), of.Sum(r => r.NewPlayers), of.Sum(r => r.Sessions),
                of.Sum(r => r.Games), of.Sum(r => r.Playtime)));
        }
        return daily;
    }

    /// <summary>
    /// Divides the players who came back by the new players of their cohort day, over all samples.
    /// A fraction is null, not 0, when it can't be known yet: a cohort five days old has a day 1
    /// figure but none for day 7 or day 30.
    /// </summary>
    static RetentionFigures RetentionOf(DashboardRange range, DateOnly today, List<DayRow> rows,
        List<(string Cohort, string Sample, int Offset, long Returned)> returned)
    {
        var players = rows.GroupBy(r => r.Day).ToDictionary(g => g.Key, g => g.Sum(r => r.NewPlayers), StringComparer.Ordinal);
        // Keyed by cohort and offset together, which adds up the samples.
        var back = returned.GroupBy(r => (r.Cohort, r.Offset)).ToDictionary(g => g.Key, g => g.Sum(r => r.Returned));
        var cohorts = new List<RetentionCohort>();
        // The offsets line up with the fractions by position, and three of them are read by index
        // below, so fewer than three entries would throw.
        var offsets = SessionRollup.RetentionDays;
        var sumPlayers = new long[offsets.Length];
        var sumReturned = new long[offsets.Length];
        for (var day = range.From; day <= range.To; day = day.AddDays(1))
        {
            var text = DashboardRange.Text(day);
            var size = players.GetValueOrDefault(text);
            var fractions = new double?[offsets.Length];
            for (var i = 0; i < offsets.Length; i++)
            {
                // A return day equal to today counts already, though that day may still be
                // running. An empty cohort is skipped to avoid dividing by zero.
                if (day.AddDays(offsets[i]) > today || size == 0) continue;
                var count = back.GetValueOrDefault((text, offsets[i]));
                fractions[i] = (double)count / size;
                // Players and returns are added only for cohorts that have reached this offset, so
                // young cohorts don't pull the overall fraction down.
                sumPlayers[i] += size;
                sumReturned[i] += count;
            }
            cohorts.Add(new RetentionCohort(text, size, fractions[0], fractions[1], fractions[2]));
        }
        // Weighted by cohort size: 5 of 10 and 9 of 90 give 14 / 100 = 0.14, not the mean of 0.5
        // and 0.1.
        double? Overall(int i) => sumPlayers[i] == 0 ? null : (double)sumReturned[i] / sumPlayers[i];
        // The overall size counts the new players of the whole range, including cohorts too young
        // for some offsets, so it can be larger than the number a fraction was divided by.
        return new RetentionFigures(cohorts, new RetentionCohort("overall", players.Values.Sum(), Overall(0), Overall(1), Overall(2)));
    }

    /// <summary>
    /// Average FPS is the sum over the sessions that reported it, so busy days weigh more. It is
    /// null when no session did.
    /// </summary>
    static List<SampleStats> SampleStatsOf(List<DayRow> rows) =>
        [.. Bounded(rows.GroupBy(r => r.Sample), g => g.Sum(r => r.Sessions))
            .Select(g => new SampleStats(g.Key, g.Rows.Sum(r => r.Sessions), g.Rows.Sum(r => r.Won), g.Rows.Sum(r => r.Lost),
                g.Rows.Sum(r => r.FpsSessions) is > 0 and var n ? (double)g.Rows.Sum(r => r.FpsSum) / n : null))];

    /// <summary>
    /// Compares samples by win rate and day 1 retention, the latter with its interval. They are
    /// ranked by new players here but by sessions in SampleStatsOf, so with many samples the two
    /// lists can name different ones.
    /// </summary>
    static List<AbResult> AbOf(DateOnly today, List<DayRow> rows, List<(string Cohort, string Sample, int Offset, long Returned)> returned)
    {
        // Yesterday's cohort is the youngest whose day 1 has begun. Comparing days as text works
        // because they are written yyyy-MM-dd.
        var lastCohortWithDay1 = DashboardRange.Text(today.AddDays(-1));
        var back = returned.Where(r => r.Offset == 1).GroupBy(r => r.Sample).ToDictionary(g => g.Key, g => g.Sum(r => r.Returned), StringComparer.Ordinal);
        var samples = Bounded(rows.GroupBy(r => r.Sample), g => g.Sum(r => r.NewPlayers)).ToList();
        return [.. samples.Select(g =>
        {
            // Only won and lost games count, so unfinished ones don't lower the win rate.
            var games = g.Rows.Sum(r => r.Won + r.Lost);
            var eligible = g.Rows.Where(r => string.CompareOrdinal(r.Day, lastCohortWithDay1) <= 0).Sum(r => r.NewPlayers);
            // Looks up every sample merged into the group, so the "(other)" row gets the returns
            // of all its members.
            var returns = g.Samples.Sum(s => back.GetValueOrDefault(s));
            var (d1, low, high) = Wilson(returns, eligible);
            return new AbResult(g.Key, g.Rows.Sum(r => r.NewPlayers), games == 0 ? null : (double)g.Rows.Sum(r => r.Won) / games, d1, low, high);
        })];
    }

    /// <summary>The 95 % Wilson score interval of a proportion: honest at small counts and near 0 or 1, unlike p ± 1.96·se.</summary>
    public static (double?, double?, double?) Wilson(long successes, long trials)
    {
        // Without trials there is no proportion, so all three values are null. Successes must not
        // exceed trials, or the term under the root can turn negative and give NaN.
        if (trials <= 0) return (null, null, null);
        const double z = 1.959964;
        double n = trials, p = (double)successes / trials;
        var denominator = 1 + z * z / n;
        // The centre is pulled from p towards one half, the more so the fewer the trials. For 0 of
        // 10 it is about 0.139.
        var centre = (p + z * z / (2 * n)) / denominator;
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / denominator;
        // For 5 of 10 this gives 0.5 with about 0.24 to 0.76; for 0 of 10 it gives 0 with 0 to
        // about 0.28. The bounds keep rounding from leaving the range 0 to 1.
        return (p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Samples holds the names merged into the group, for figures such as returns that are kept by
    /// sample outside the rows.
    /// </summary>
    sealed record SampleGroup(string Key, List<DayRow> Rows, List<string> Samples);

    /// <summary>The <see cref="SamplesShown"/> largest samples by <paramref name="size"/>, the rest in one "(other)".</summary>
    static IEnumerable<SampleGroup> Bounded(IEnumerable<IGrouping<string, DayRow>> groups, Func<IGrouping<string, DayRow>, long> size)
    {
        // The ordinal tie-break keeps the choice the same from read to read when two samples are
        // equally large.
        var ordered = groups.OrderByDescending(size).ThenBy(g => g.Key, StringComparer.Ordinal).ToList();
        // A stored "(other)" among the ten largest is dropped here and falls into the rest, so the
        // result has just one group of that name.
        var shown = ordered.Take(SamplesShown).Where(g => g.Key != RollupBuckets.Other)
            .Select(g => new SampleGroup(g.Key, [.. g], [g.Key])).ToList();
        var rest = ordered.Where(g => !shown.Any(s => s.Key == g.Key)).ToList();
        // With 13 ordinary samples, 10 are shown and the rows of the other 3 are joined, so
        // nothing is lost from the sums.
        if (rest.Count > 0) shown.Add(new SampleGroup(RollupBuckets.Other, [.. rest.SelectMany(g => g)], [.. rest.Select(g => g.Key)]));
        // The result is ordered by name, not size.
        return shown.OrderBy(g => g.Key, StringComparer.Ordinal);
    }

    /// <summary>
    /// The bands and the average come from the summed rollup columns. Min and Max skip null values
    /// and give null when there are none.
    /// </summary>
    static FpsStats FpsOf(List<DayRow> rows)
    {
        var histogram = new List<FpsBand>(FpsBands.Length);
        for (var i = 0; i < FpsBands.Length; i++) histogram.Add(new FpsBand(FpsBands[i], rows.Sum(r => r.Bands[i])));
        var sessions = rows.Sum(r => r.FpsSessions);
        return new FpsStats(sessions, sessions == 0 ? null : (double)rows.Sum(r => r.FpsSum) / sessions,
            rows.Min(r => r.FpsMin), rows.Max(r => r.FpsMax), histogram);
    }

    /// <summary>
    /// Gives one entry per day and ad kind, in the order of AdKinds, including days without data.
    /// </summary>
    static AdFigures AdsOf(DashboardRange range, List<DayRow> rows, List<CrossPromoStats> promoted)
    {
        var byDay = rows.GroupBy(r => r.Day).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var daily = new List<AdDay>();
        for (var day = range.From; day <= range.To; day = day.AddDays(1))
        {
            var text = DashboardRange.Text(day);
            var of = byDay.GetValueOrDefault(text) ?? [];
            var dau = of.Sum(r => r.Dau);
            for (var kind = 0; kind < AdKinds.Length; kind++)
            {
                var shows = of.Sum(r => r.Shows[kind]);
                // Shows per active player, such as 30 shows to 20 players = 1.5. A day without
                // players has no ratio rather than 0.
                daily.Add(new AdDay(text, AdKinds[kind], shows, dau == 0 ? null : (double)shows / dau));
            }
        }
        long requests = promoted.Sum(p => p.Requests), displays = promoted.Sum(p => p.Displays), clicks = promoted.Sum(p => p.Clicks);
        // Rounding to six decimals drops the noise of adding doubles, where 0.1 + 0.2 gives
        // 0.30000000000000004. The click rate is clicks per display, and null without displays.
        return new AdFigures(daily, Math.Round(rows.Sum(r => r.Revenue), 6),
            new CrossPromoTotals(requests, displays, clicks, displays == 0 ? null : (double)clicks / displays));
    }

    /// <summary>Fixed SQL text only: the range's values reach these statements as parameters.</summary>
    sealed class Query
    {
        readonly DbConnection _connection;
        readonly DbTransaction _transaction;
        /// <summary>
        /// Null for the catalogue read, which then binds no parameters and has no game filter.
        /// </summary>
        readonly DashboardRange? _range;
        readonly CancellationToken _cancellationToken;

        /// <summary>
        /// The connection and transaction are borrowed: this class never closes or commits them.
        /// </summary>
        public Query(DbConnection connection, DbTransaction transaction, DashboardRange? range, CancellationToken cancellationToken)
        {
            _connection = connection;
            _transaction = transaction;
            _range = range;
            _cancellationToken = cancellationToken;
        }

        public string GameFilter => _range?.Game is null ? "" : " AND game_key = @game";

        /// <summary>
        /// For joins, where a bare game_key would be ambiguous between the tables. The alias goes
        /// into the SQL as it is, so pass only a literal.
        /// </summary>
        public string GameFilterOn(string table) => _range?.Game is null ? "" : $" AND {table}.game_key = @game";

        /// <summary>
        /// Calls read once per row while the reader is open, so the callback must take its values
        /// at once and not run another statement on the connection.
        /// </summary>
        public async Task<List<T>> RowsAsync<T>(string sql, Func<DbDataReader, T> read)
        {
            await using var command = _connection.Command(sql, _transaction);
            if (_range is { } range)
            {
                // Hours and times end before the first moment of the next day. A range ending on
                // the 31st stops before T00 of the 1st, so the last day's final hour and
                // millisecond are included.
                var after = range.To.AddDays(1);
                command.With("@from", range.FromText).With("@to", range.ToText)
                    .With("@fromHour", range.FromText + "T00").With("@afterHour", DashboardRange.Text(after) + "T00")
                    .With("@fromTime", range.FromText + "T00:00:00.000Z").With("@afterTime", DashboardRange.Text(after) + "T00:00:00.000Z");
                if (range.Game is not null) command.With("@game", range.Game);
            }
            await using var reader = await command.ExecuteReaderAsync(_cancellationToken);
            var rows = new List<T>();
            while (await reader.ReadAsync(_cancellationToken)) rows.Add(read(reader));
            return rows;
        }
    }
}
