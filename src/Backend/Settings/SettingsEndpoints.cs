using System.Text.Json;
using System.Text.Json.Nodes;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.Settings;

/// <summary>The settings document of one game, as the editor's configuration import reads it.</summary>
public sealed class SettingsEndpoints(GameCatalog catalog, ILogger<SettingsEndpoints> logger)
{
    public static void Map(IEndpointRouteBuilder api) =>
        api.MapGet("games/setting/{gameVelId}/{package}",
            (string gameVelId, string package, SettingsEndpoints settings, CancellationToken cancellationToken) =>
                settings.GetAsync(gameVelId, package, cancellationToken));

    async Task<IResult> GetAsync(string gameVelId, string package, CancellationToken cancellationToken)
    {
        var json = await catalog.SettingsJsonAsync(gameVelId, package, cancellationToken);
        if (json is null)
        {
            logger.LogWarning("No settings for game {Game} with that package", LogMask.Mask(gameVelId));
            return ApiResults.Error(StatusCodes.Status404NotFound, "no settings for this game and package");
        }
        JsonNode? data;
        try
        {
            data = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            // The games table is the publisher's to edit; a broken row must not go out as a broken document.
            logger.LogError("Settings of game {Game} are not valid JSON", LogMask.Mask(gameVelId));
            return ApiResults.Error(StatusCodes.Status500InternalServerError, "stored settings are not valid JSON");
        }
        return Results.Text(new JsonObject { ["data"] = data }.ToJsonString(), "application/json");
    }
}
