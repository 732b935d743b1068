using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Dashboard;

/// <summary>Aggregates for the dashboard, read in one transaction so the figures agree with each other.</summary>
public sealed class DashboardQueries(BackendDatabase database)
{
    const int HoursShown = 48;
    const int RecentShown = 20;
    static readonly string[] FpsBands = ["1-14", "15-29", "30-44", "45-59", "60+"];

    public DashboardData Read()
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        var query = new Query(connection, transaction);
        return new DashboardData(
            Totals(query), OverTime(query), Levels(query), Samples(query), Fps(query),
            Events(query), CrossPromotion(query), Recent(query));
    }

    static DashboardTotals Totals(Query query) => query.Rows("""
        SELECT COUNT(*), COUNT(DISTINCT device_key), COALESCE(SUM(games_played), 0),
               COALESCE(SUM(nb_win), 0), COALESCE(SUM(nb_lose), 0), COALESCE(SUM(playtime), 0)
        FROM sessions
        """, r => new DashboardTotals(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)))[0];

    static List<HourBucket> OverTime(Query query)
    {
        var buckets = query.Rows($"""
            SELECT substr(received_at, 1, 13) AS hour, COUNT(*) FROM sessions
            GROUP BY hour ORDER BY hour DESC LIMIT {HoursShown}
            """, r => new HourBucket(r.GetString(0) + ":00Z", r.GetInt64(1)));
        buckets.Reverse();
        return buckets;
    }

    static List<LevelOutcome> Levels(Query query) => query.Rows("""
        SELECT level, COALESCE(SUM(status = 'WIN'), 0), COALESCE(SUM(status = 'LOSE'), 0),
               COALESCE(SUM(status IS NULL OR status NOT IN ('WIN', 'LOSE')), 0)
        FROM session_games GROUP BY level ORDER BY level
        """, r => new LevelOutcome(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)));

    static List<SampleStats> Samples(Query query) => query.Rows("""
        SELECT COALESCE(game_ab_testing, ''), COUNT(*), SUM(nb_win), SUM(nb_lose), AVG(NULLIF(fps, 0))
        FROM sessions GROUP BY 1 ORDER BY 1
        """, r => new SampleStats(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), NullableDouble(r, 4)));

    static FpsStats Fps(Query query)
    {
        var bands = new long[FpsBands.Length];
        query.Rows("SELECT MIN(fps / 15, 4), COUNT(*) FROM sessions WHERE fps > 0 GROUP BY 1",
            r => bands[r.GetInt32(0)] = r.GetInt64(1));
        var histogram = new List<FpsBand>(FpsBands.Length);
        for (var i = 0; i < FpsBands.Length; i++) histogram.Add(new FpsBand(FpsBands[i], bands[i]));
        return query.Rows("SELECT COUNT(*), AVG(fps), MIN(fps), MAX(fps) FROM sessions WHERE fps > 0",
            r => new FpsStats(r.GetInt64(0), NullableDouble(r, 1), NullableInt(r, 2), NullableInt(r, 3), histogram))[0];
    }

    static List<EventTotal> Events(Query query) => query.Rows(
        "SELECT name, SUM(amount) FROM session_events GROUP BY name ORDER BY name",
        r => new EventTotal(r.GetString(0), r.GetInt64(1)));

    static List<CrossPromoStats> CrossPromotion(Query query) => query.Rows("""
        SELECT g.game_id, g.game_key, g.name,
               COALESCE(SUM(e.action = 'request'), 0), COALESCE(SUM(e.action = 'display'), 0), COALESCE(SUM(e.action = 'click'), 0)
        FROM games g LEFT JOIN ad_events e ON e.ads_game_id = g.game_id
        WHERE g.video_id IS NOT NULL
        GROUP BY g.game_id ORDER BY g.game_id
        """, r => new CrossPromoStats(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)));

    static List<RecentSession> Recent(Query query) => query.Rows($"""
        SELECT received_at, session_key, device_key, game_version, game_ab_testing,
               games_played, nb_win, nb_lose, playtime, fps
        FROM sessions ORDER BY received_at DESC, rowid DESC LIMIT {RecentShown}
        """, r => new RecentSession(r.GetString(0), LogMask.Mask(r.GetString(1)), LogMask.Mask(r.GetString(2)),
            NullableString(r, 3), NullableString(r, 4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9)));

    static double? NullableDouble(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetDouble(i);
    static int? NullableInt(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt32(i);
    static string? NullableString(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>Fixed SQL text only: nothing from a request reaches these statements.</summary>
    sealed class Query(SqliteConnection connection, SqliteTransaction transaction)
    {
        public List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read)
        {
            using var command = connection.Command(sql, transaction);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }
}
