namespace Keykeepers.Backend.Storage;

/// <summary>
/// Lets an ad event have no device: a player who refused consent is counted, never identified.
/// SQLite cannot drop a NOT NULL in place, so its table is rebuilt with the same columns and index.
/// </summary>
public static class AnonymousAdEvents
{
    public const string Postgres = "ALTER TABLE ad_events ALTER COLUMN device_id DROP NOT NULL;";

    public const string Sqlite = """
        CREATE TABLE ad_events_anonymous (
            event_id        INTEGER PRIMARY KEY,
            action          TEXT NOT NULL,
            game_key        TEXT NOT NULL,
            game_version    TEXT,
            game_ab_testing TEXT,
            device_id       INTEGER REFERENCES devices (device_id),
            ads_game_id     INTEGER NOT NULL,
            ads_video_id    INTEGER NOT NULL,
            received_at     TEXT NOT NULL
        );
        INSERT INTO ad_events_anonymous SELECT event_id, action, game_key, game_version, game_ab_testing, device_id,
            ads_game_id, ads_video_id, received_at FROM ad_events;
        DROP TABLE ad_events;
        ALTER TABLE ad_events_anonymous RENAME TO ad_events;
        CREATE INDEX IF NOT EXISTS ad_events_by_game ON ad_events (ads_game_id, action);
        """;
}
