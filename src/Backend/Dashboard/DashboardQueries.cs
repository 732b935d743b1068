/*
 * Turns the stored sessions, games, events and ad actions into one DashboardData. ReadAsync opens
 * a single read transaction and wraps it in a Query, through which the other methods run their
 * statements and map columns by position. They are awaited one after another because they share a
 * connection: each reader is closed before the next statement starts. Where SQL alone doesn't give
 * the final shape, C# finishes it, by reversing hours, filling empty bands or masking keys.
 */
using System.Data.Common;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// Aggregates for the dashboard, computed by the database and read in one snapshot so the figures agree
/// with each other. The SQL runs unchanged on SQLite and PostgreSQL.
/// </summary>
public sealed class DashboardQueries(BackendDatabase database)
{
    /// <summary>
    /// Limits the hours that have sessions, not clock hours: an hour without a session gives no
    /// row, so 48 buckets can span more than two days.
    /// </summary>
    const int HoursShown = 48;
    const int RecentShown = 20;
    /// <summary>
    /// The position of a label is the band number that the SQL in FpsAsync computes, so the labels,
    /// their order and that CASE must change together.
    /// </summary>
    static readonly string[] FpsBands = ["1-14", "15-29", "30-44", "45-59", "60+"];

    public Task<DashboardData> ReadAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(async (connection, transaction) =>
        {
            var query = new Query(connection, transaction, cancellationToken);
            return new DashboardData(
                await TotalsAsync(query), await OverTimeAsync(query), await LevelsAsync(query), await SamplesAsync(query),
                await FpsAsync(query), await EventsAsync(query), await CrossPromotionAsync(query), await RecentAsync(query));
        }, cancellationToken);

    /// <summary>
    /// An aggregate without GROUP BY returns one row even over an empty table, so [0] exists. SUM
    /// is NULL in that case, which COALESCE turns into 0.
    /// </summary>
    static async Task<DashboardTotals> TotalsAsync(Query query) => (await query.RowsAsync("""
        SELECT COUNT(*), COUNT(DISTINCT device_key), COALESCE(SUM(games_played), 0),
               COALESCE(SUM(nb_win), 0), COALESCE(SUM(nb_lose), 0), COALESCE(SUM(playtime), 0)
        FROM sessions
        """, r => new DashboardTotals(r.Long(0), r.Long(1), r.Long(2), r.Long(3), r.Long(4), r.Long(5))))[0];

    static async Task<List<HourBucket>> OverTimeAsync(Query query)
    {
        var buckets = await query.RowsAsync($"""
            SELECT substr(received_at, 1, 13) AS hour, COUNT(*) FROM sessions
            GROUP BY substr(received_at, 1, 13) ORDER BY hour DESC LIMIT {HoursShown}
            """, r => new HourBucket(r.GetString(0) + ":00Z", r.Long(1)));
        // The SQL sorts newest first so that LIMIT keeps the latest hours; reversing puts them in
        // time order.
        buckets.Reverse();
        return buckets;
    }

    /// <summary>
    /// Each game falls into exactly one of the three counts. NULL needs its own test because NULL
    /// NOT IN (...) is NULL rather than true, which would leave games without a status uncounted.
    /// </summary>
    static Task<List<LevelOutcome>> LevelsAsync(Query query) => query.RowsAsync("""
        SELECT level, COUNT(*) FILTER (WHERE status = 'WIN'), COUNT(*) FILTER (WHERE status = 'LOSE'),
               COUNT(*) FILTER (WHERE status IS NULL OR status NOT IN ('WIN', 'LOSE'))
        FROM session_games GROUP BY level ORDER BY level
        """, r => new LevelOutcome(r.Int(0), r.Long(1), r.Long(2), r.Long(3)));

    /// <summary>
    /// The same COALESCE in SELECT and GROUP BY puts sessions without a sample in a group of their
    /// own. NULLIF hides an fps of 0 from AVG, so 0, 30 and 60 average to 45, and a group with
    /// nothing but zeros has a null average.
    /// </summary>
    static Task<List<SampleStats>> SamplesAsync(Query query) => query.RowsAsync("""
        SELECT COALESCE(game_ab_testing, ''), COUNT(*), SUM(nb_win), SUM(nb_lose),
               CAST(AVG(NULLIF(fps, 0)) AS DOUBLE PRECISION)
        FROM sessions GROUP BY COALESCE(game_ab_testing, '') ORDER BY 1
        """, r => new SampleStats(r.GetString(0), r.Long(1), r.Long(2), r.Long(3), r.NullableDouble(4)));

    /// <summary>
    /// Integer division numbers the bands: fps 44 gives 44 / 15 = 2, the label "30-44". Everything
    /// from 60 up is held at 4, the last index; without that, 75 would give 5 and run past the
    /// array.
    /// </summary>
    static async Task<FpsStats> FpsAsync(Query query)
    {
        // A band with no sessions returns no row and keeps its 0 here, so the histogram still
        // lists it.
        var bands = new long[FpsBands.Length];
        // Called for its side effect: the lambda stores each count in its band, and the returned
        // list is dropped.
        await query.RowsAsync("""
            SELECT CASE WHEN fps >= 60 THEN 4 ELSE fps / 15 END, COUNT(*) FROM sessions WHERE fps > 0
            GROUP BY CASE WHEN fps >= 60 THEN 4 ELSE fps / 15 END
            """, r => bands[r.Int(0)] = r.Long(1));
        var histogram = new List<FpsBand>(FpsBands.Length);
        for (var i = 0; i < FpsBands.Length; i++) histogram.Add(new FpsBand(FpsBands[i], bands[i]));
        // With no measured session this still returns one row, with a count of 0 and NULL for the
        // rest, hence the nullable reads.
        return (await query.RowsAsync(
            "SELECT COUNT(*), CAST(AVG(fps) AS DOUBLE PRECISION), MIN(fps), MAX(fps) FROM sessions WHERE fps > 0",
            r => new FpsStats(r.Long(0), r.NullableDouble(1), r.NullableInt(2), r.NullableInt(3), histogram)))[0];
    }

    static Task<List<EventTotal>> EventsAsync(Query query) => query.RowsAsync(
        "SELECT name, SUM(amount) FROM session_events GROUP BY name ORDER BY name",
        r => new EventTotal(r.GetString(0), r.Long(1)));

    /// <summary>
    /// The LEFT JOIN keeps games that have no ad events: their single row has a NULL action, which
    /// matches none of the filters, so all three counts are 0.
    /// </summary>
    static Task<List<CrossPromoStats>> CrossPromotionAsync(Query query) => query.RowsAsync("""
        SELECT g.game_id, g.game_key, g.name, COUNT(*) FILTER (WHERE e.action = 'request'),
               COUNT(*) FILTER (WHERE e.action = 'display'), COUNT(*) FILTER (WHERE e.action = 'click')
        FROM games g LEFT JOIN ad_events e ON e.ads_game_id = g.game_id
        WHERE g.video_id IS NOT NULL
        GROUP BY g.game_id, g.game_key, g.name ORDER BY g.game_id
        """, r => new CrossPromoStats(r.Int(0), r.GetString(1), r.GetString(2), r.Long(3), r.Long(4), r.Long(5)));

    // The session key breaks ties within one millisecond, so every backend over one database lists the same rows.
    static Task<List<RecentSession>> RecentAsync(Query query) => query.RowsAsync($"""
        SELECT received_at, session_key, device_key, game_version, game_ab_testing,
               games_played, nb_win, nb_lose, playtime, fps
        FROM sessions ORDER BY received_at DESC, session_key DESC LIMIT {RecentShown}
        """, r => new RecentSession(r.GetString(0), LogMask.Mask(r.GetString(1)), LogMask.Mask(r.GetString(2)),
            r.NullableString(3), r.NullableString(4), r.Int(5), r.Int(6), r.Int(7), r.Int(8), r.Int(9)));

    /// <summary>Fixed SQL text only: nothing from a request reaches these statements.</summary>
    sealed class Query(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        /// <summary>
        /// Reads all rows into a list before the reader and command are disposed, which frees the
        /// connection for the next statement. The read callback runs once per row and must take its
        /// values then, since the reader moves on.
        /// </summary>
        public async Task<List<T>> RowsAsync<T>(string sql, Func<DbDataReader, T> read)
        {
            await using var command = connection.Command(sql, transaction);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var rows = new List<T>();
            while (await reader.ReadAsync(cancellationToken)) rows.Add(read(reader));
            return rows;
        }
    }
}
