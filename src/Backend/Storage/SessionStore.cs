using Keykeepers.Backend.Analytics;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Stores session documents, once per session key: the SDK may post the same document again after a
/// lost answer, and that repeat must neither fail nor count the session twice.
/// </summary>
public sealed class SessionStore(BackendDatabase database)
{
    /// <returns>true when stored, false when a session with that key was already there.</returns>
    public Task<bool> AddAsync(SessionDocument document, DateTimeOffset receivedAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync((connection, transaction) =>
        {
            if (!InsertSession(connection, transaction, document, receivedAt)) return false;
            InsertGames(connection, transaction, document);
            InsertEvents(connection, transaction, document);
            return true;
        }, cancellationToken);

    static bool InsertSession(SqliteConnection connection, SqliteTransaction transaction, SessionDocument document, DateTimeOffset receivedAt)
    {
        const string sql = """
            INSERT INTO sessions (session_key, device_key, game_key, game_version, game_ab_testing, sdk_version,
                games_played, nb_start, nb_win, nb_lose, playtime, fps, fps_no_ads, fps_ads, received_at, document)
            VALUES ($key, $device, $game, $version, $sample, $sdk,
                $played, $start, $win, $lose, $playtime, $fps, $fpsNoAds, $fpsAds, $received, $document)
            ON CONFLICT (session_key) DO NOTHING
            """;
        var app = document.App;
        var session = document.Session;
        using var command = connection.Command(sql, transaction)
            .With("$key", document.Key).With("$device", document.DeviceKey)
            .With("$game", app.game_key).With("$version", app.game_version)
            .With("$sample", app.game_ab_testing).With("$sdk", app.sdk_version)
            .With("$played", session.games?.Count ?? 0).With("$start", session.nb_start)
            .With("$win", session.nb_win).With("$lose", session.nb_lose).With("$playtime", session.playtime)
            .With("$fps", session.fps).With("$fpsNoAds", session.fps_no_ads).With("$fpsAds", session.fps_ads)
            .With("$received", Timestamps.Format(receivedAt)).With("$document", document.Raw);
        return command.ExecuteNonQuery() == 1;
    }

    static void InsertGames(SqliteConnection connection, SqliteTransaction transaction, SessionDocument document)
    {
        var games = document.Session.games;
        if (games is null) return;
        const string sql = """
            INSERT INTO session_games (session_key, position, level, score, status, playtime)
            VALUES ($key, $position, $level, $score, $status, $playtime)
            """;
        for (var position = 0; position < games.Count; position++)
        {
            var game = games[position]!;
            using var command = connection.Command(sql, transaction)
                .With("$key", document.Key).With("$position", position).With("$level", game.level)
                .With("$score", game.score).With("$status", game.status).With("$playtime", game.playtime);
            command.ExecuteNonQuery();
        }
    }

    static void InsertEvents(SqliteConnection connection, SqliteTransaction transaction, SessionDocument document)
    {
        var events = document.Session.events;
        if (events is null) return;
        const string sql = "INSERT INTO session_events (session_key, name, amount) VALUES ($key, $name, $amount)";
        foreach (var (name, amount) in events)
        {
            using var command = connection.Command(sql, transaction)
                .With("$key", document.Key).With("$name", name).With("$amount", amount);
            command.ExecuteNonQuery();
        }
    }
}
