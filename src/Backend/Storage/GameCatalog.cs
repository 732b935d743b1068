using System.Data.Common;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Reads the games table: which game to promote next, and each game's settings document. The turn is
/// carried by the ad the box shows (its game id), so every backend over one database answers alike.
/// </summary>
public sealed class GameCatalog(BackendDatabase database)
{
    /// <summary>
    /// The promoted game after <paramref name="currentGameId"/> (the first one when there is none),
    /// never the asking game itself, so a player who saw one ad is shown the next game in turn.
    /// </summary>
    public async Task<PromotedGame?> NextAdAsync(string askingGameKey, int? currentGameId, CancellationToken cancellationToken = default)
    {
        var candidates = await PromotedAsync(askingGameKey, cancellationToken);
        if (candidates.Count == 0) return null;
        foreach (var game in candidates)
        {
            if (currentGameId is null || game.GameId > currentGameId) return game;
        }
        return candidates[0];
    }

    public async Task<PromotedGame?> FindAsync(int gameId, CancellationToken cancellationToken = default)
    {
        const string sql = "SELECT game_id, game_key, name, video_id FROM games WHERE game_id = @id AND video_id IS NOT NULL";
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.Command(sql).With("@id", gameId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadGame(reader) : null;
    }

    /// <summary>The stored settings JSON of the game with this key and package, or null.</summary>
    public async Task<string?> SettingsJsonAsync(string gameKey, string package, CancellationToken cancellationToken = default)
    {
        const string sql = "SELECT settings FROM games WHERE game_key = @key AND package = @package";
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.Command(sql).With("@key", gameKey).With("@package", package);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    async Task<List<PromotedGame>> PromotedAsync(string askingGameKey, CancellationToken cancellationToken)
    {
        const string sql = """
            SELECT game_id, game_key, name, video_id FROM games
            WHERE video_id IS NOT NULL AND game_key <> @asking
            ORDER BY game_id
            """;
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.Command(sql).With("@asking", askingGameKey);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var games = new List<PromotedGame>();
        while (await reader.ReadAsync(cancellationToken)) games.Add(ReadGame(reader));
        return games;
    }

    static PromotedGame ReadGame(DbDataReader reader) =>
        new(reader.Int(0), reader.GetString(1), reader.GetString(2), reader.Int(3));
}
