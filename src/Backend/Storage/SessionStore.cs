/*
 * Splits a session document into one sessions row plus a row for each game played and each event.
 * AddAsync runs the three inserts in one write transaction, the session first, and its result
 * decides whether the others run at all. The private methods map document fields to columns, and
 * the two shared RowInserter instances batch the child rows. Those instances hold just table and
 * column names, so concurrent calls can use them.
 */
using System.Data.Common;
using Keykeepers.Backend.Analytics;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Stores session documents, once per session key: the SDK may post the same document again after a
/// lost answer, maybe to another backend over the same database, and that repeat must neither fail nor
/// count the session twice. The database's unique key decides which copy is first.
/// </summary>
public sealed class SessionStore(BackendDatabase database)
{
    /// <summary>
    /// The column order here must match the row indexes filled in InsertGamesAsync, and likewise
    /// for Events and InsertEventsAsync; a mismatch would put values in the wrong columns.
    /// </summary>
    static readonly RowInserter Games = new("session_games", "session_key", "position", "level", "score", "status", "playtime");
    static readonly RowInserter Events = new("session_events", "session_key", "name", "amount");

    /// <returns>true when stored, false when a session with that key was already there.</returns>
    public Task<bool> AddAsync(SessionDocument document, DateTimeOffset receivedAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The session row goes first because the child rows refer to it. For a repeat,
            // stopping here also keeps its games and events from colliding with the primary keys
            // of those already stored.
            if (!await InsertSessionAsync(connection, transaction, document, receivedAt, cancellationToken)) return false;
            await InsertGamesAsync(connection, transaction, document, cancellationToken);
            await InsertEventsAsync(connection, transaction, document, cancellationToken);
            return true;
        }, cancellationToken);

    static async Task<bool> InsertSessionAsync(DbConnection connection, DbTransaction transaction, SessionDocument document,
        DateTimeOffset receivedAt, CancellationToken cancellationToken)
    {
        const string sql = """
            INSERT INTO sessions (session_key, device_key, game_key, game_version, game_ab_testing, sdk_version,
                games_played, nb_start, nb_win, nb_lose, playtime, fps, fps_no_ads, fps_ads, received_at, document)
            VALUES (@key, @device, @game, @version, @sample, @sdk,
                @played, @start, @win, @lose, @playtime, @fps, @fpsNoAds, @fpsAds, @received, @document)
            ON CONFLICT (session_key) DO NOTHING
            """;
        // games_played is taken from the length of the games list, 0 when there is none. The raw
        // document is stored beside the extracted columns.
        var app = document.App;
        var session = document.Session;
        await using var command = connection.Command(sql, transaction)
            .With("@key", document.Key).With("@device", document.DeviceKey)
            .With("@game", app.game_key).With("@version", app.game_version)
            .With("@sample", app.game_ab_testing).With("@sdk", app.sdk_version)
            .With("@played", session.games?.Count ?? 0).With("@start", session.nb_start)
            .With("@win", session.nb_win).With("@lose", session.nb_lose).With("@playtime", session.playtime)
            .With("@fps", session.fps).With("@fpsNoAds", session.fps_no_ads).With("@fpsAds", session.fps_ads)
            .With("@received", Timestamps.Format(receivedAt)).With("@document", document.Raw);
        // ON CONFLICT DO NOTHING affects 0 rows for a known key and 1 for a new one, so a
        // duplicate shows in the count and raises no error that would spoil the transaction.
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    static Task InsertGamesAsync(DbConnection connection, DbTransaction transaction, SessionDocument document, CancellationToken cancellationToken)
    {
        var games = document.Session.games;
        if (games is null) return Task.CompletedTask;
        // The position counts through the whole list, not within one statement: 150 games get 0 to
        // 149 over two statements. It keeps the play order and completes the primary key.
        return Games.InsertAsync(connection, transaction, games.Count, (position, row) =>
        {
            var game = games[position]!;
            row[0] = document.Key;
            row[1] = position;
            row[2] = game.level;
            row[3] = game.score;
            row[4] = game.status;
            row[5] = game.playtime;
        }, cancellationToken);
    }

    static Task InsertEventsAsync(DbConnection connection, DbTransaction transaction, SessionDocument document, CancellationToken cancellationToken)
    {
        var events = document.Session.events;
        if (events is null) return Task.CompletedTask;
        // The callback asks for entries by number, so the pairs are copied into an array first.
        // Each name can occur once per session, since it is part of the primary key.
        var entries = events.ToArray();
        return Events.InsertAsync(connection, transaction, entries.Length, (i, row) =>
        {
            row[0] = document.Key;
            row[1] = entries[i].Key;
            row[2] = entries[i].Value;
        }, cancellationToken);
    }
}
