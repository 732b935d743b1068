namespace Keykeepers.Backend.Storage;

/// <summary>The same in both databases.</summary>
public static class DashboardIndexes
{
    /// <summary>What the dashboard groups and counts by, so its figures stay fast as the tables grow.</summary>
    public const string Sql = """
        CREATE INDEX IF NOT EXISTS sessions_by_device ON sessions (device_key);
        CREATE INDEX IF NOT EXISTS sessions_by_sample ON sessions (game_ab_testing, nb_win, nb_lose, fps);
        CREATE INDEX IF NOT EXISTS sessions_by_fps ON sessions (fps);
        CREATE INDEX IF NOT EXISTS session_games_by_level ON session_games (level, status);
        CREATE INDEX IF NOT EXISTS session_events_by_name ON session_events (name, amount);
        CREATE INDEX IF NOT EXISTS ad_events_by_game ON ad_events (ads_game_id, action);
        """;
}
