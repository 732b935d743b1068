/*
 * Holds the table definitions in SQLite's dialect and applies them to an open connection.
 * UseWriteAheadLog changes the mode of the database file, while Create works inside the caller's
 * transaction and leaves the commit to it. Session games and events refer to their session, and ad
 * events to their device, so the parent row has to be written first.
 */
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>The tables, created if absent. Times are ISO 8601 UTC text, so they sort and group as text.</summary>
public static class Schema
{
    /// <summary>
    /// The keys carry the rules other code relies on. The primary key of sessions is what a
    /// repeated post collides with; session_games allows one row per position in a session, and
    /// session_events one per event name. A game whose video_id is NULL is left out of promotion.
    /// WITHOUT ROWID stores rows in primary key order, so one session's rows lie together.
    /// </summary>
    const string Sql = """
        CREATE TABLE IF NOT EXISTS sessions (
            session_key     TEXT PRIMARY KEY NOT NULL,
            device_key      TEXT NOT NULL,
            game_key        TEXT,
            game_version    TEXT,
            game_ab_testing TEXT,
            sdk_version     TEXT,
            games_played    INTEGER NOT NULL,
            nb_start        INTEGER NOT NULL,
            nb_win          INTEGER NOT NULL,
            nb_lose         INTEGER NOT NULL,
            playtime        INTEGER NOT NULL,
            fps             INTEGER NOT NULL,
            fps_no_ads      INTEGER NOT NULL,
            fps_ads         INTEGER NOT NULL,
            received_at     TEXT NOT NULL,
            document        TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sessions_by_received_at ON sessions (received_at);

        CREATE TABLE IF NOT EXISTS session_games (
            session_key TEXT NOT NULL REFERENCES sessions (session_key),
            position    INTEGER NOT NULL,
            level       INTEGER NOT NULL,
            score       REAL NOT NULL,
            status      TEXT,
            playtime    INTEGER NOT NULL,
            PRIMARY KEY (session_key, position)
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS session_events (
            session_key TEXT NOT NULL REFERENCES sessions (session_key),
            name        TEXT NOT NULL,
            amount      INTEGER NOT NULL,
            PRIMARY KEY (session_key, name)
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS games (
            game_id  INTEGER PRIMARY KEY,
            game_key TEXT NOT NULL UNIQUE,
            package  TEXT NOT NULL,
            name     TEXT NOT NULL,
            video_id INTEGER,
            settings TEXT NOT NULL
        );

        CREATE TABLE IF NOT EXISTS devices (
            device_id  INTEGER PRIMARY KEY,
            device_key TEXT NOT NULL UNIQUE
        );

        CREATE TABLE IF NOT EXISTS ad_events (
            event_id        INTEGER PRIMARY KEY,
            action          TEXT NOT NULL,
            game_key        TEXT NOT NULL,
            game_version    TEXT,
            game_ab_testing TEXT,
            device_id       INTEGER NOT NULL REFERENCES devices (device_id),
            ads_game_id     INTEGER NOT NULL,
            ads_video_id    INTEGER NOT NULL,
            received_at     TEXT NOT NULL
        );
        """;

    /// <summary>Must run outside a transaction: SQLite cannot switch journal mode inside one.</summary>
    public static void UseWriteAheadLog(SqliteConnection connection)
    {
        // Readers (the dashboard) then never wait for the writer, nor the writer for them.
        using var command = connection.Command("PRAGMA journal_mode = WAL;");
        // SQLite records WAL mode in the file itself, so it stays in force for later connections.
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Running the whole batch in one transaction means the tables appear together or not at all.
    /// Repeating it is harmless, but IF NOT EXISTS also means that a column added to the text does
    /// not reach a table that already exists.
    /// </summary>
    public static void Create(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.Command(Sql, transaction);
        command.ExecuteNonQuery();
    }
}
