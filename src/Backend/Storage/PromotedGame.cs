namespace Keykeepers.Backend.Storage;

/// <summary>A row of the games table that has a video, so it can be promoted.</summary>
public sealed record PromotedGame(int GameId, string GameKey, string Name, int VideoId);
