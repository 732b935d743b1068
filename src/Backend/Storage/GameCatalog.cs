using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>Reads the games table: which game to promote next, and each game's settings document.</summary>
public sealed class GameCatalog(BackendDatabase database)
{
    /// <summary>
    /// The promoted game after <paramref name="currentGameId"/> (the first one when there is none),
    /// never the asking game itself, so a player who saw one ad is shown the next game in turn.
    /// </summary>
    public PromotedGame? NextAd(string askingGameKey, int? currentGameId)
    {
        var candidates = Promoted(askingGameKey);
        if (candidates.Count == 0) return null;
        foreach (var game in candidates)
        {
            if (currentGameId is null || game.GameId > currentGameId) return game;
        }
        return candidates[0];
    }

    public PromotedGame? Find(int gameId)
    {
        const string sql = "SELECT game_id, game_key, name, video_id FROM games WHERE game_id = $id AND video_id IS NOT NULL";
        using var connection = database.Open();
        using var command = connection.Command(sql).With("$id", gameId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadGame(reader) : null;
    }

    /// <summary>The stored settings JSON of the game with this key and package, or null.</summary>
    public string? SettingsJson(string gameKey, string package)
    {
        const string sql = "SELECT settings FROM games WHERE game_key = $key AND package = $package";
        using var connection = database.Open();
        using var command = connection.Command(sql).With("$key", gameKey).With("$package", package);
        return command.ExecuteScalar() as string;
    }

    List<PromotedGame> Promoted(string askingGameKey)
    {
        const string sql = """
            SELECT game_id, game_key, name, video_id FROM games
            WHERE video_id IS NOT NULL AND game_key <> $asking
            ORDER BY game_id
            """;
        using var connection = database.Open();
        using var command = connection.Command(sql).With("$asking", askingGameKey);
        using var reader = command.ExecuteReader();
        var games = new List<PromotedGame>();
        while (reader.Read()) games.Add(ReadGame(reader));
        return games;
    }

    static PromotedGame ReadGame(SqliteDataReader reader) =>
        new(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3));
}
