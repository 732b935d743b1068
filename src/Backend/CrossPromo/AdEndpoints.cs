/*
 * Serves the cross-promotion routes on top of the game catalogue, the event store and the bundled
 * clips. Map hands each route to the injected instance, except the video route, which needs no
 * services. Requests and reports first parse the shared query with CommonQuery, then consult the
 * catalogue, record an event and answer under "data"; a failed check ends in Refuse before
 * anything is stored. The video and landing routes take only an id from the path and record
 * nothing.
 */
using System.Text.Encodings.Web;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.CrossPromo;

/// <summary>The cross-promotion actions: "request" picks an ad, "display" and "click" report on it.</summary>
public sealed class AdEndpoints(
    GameCatalog catalog, AdEventStore events, PublicAddress publicAddress, TimeProvider clock, ILogger<AdEndpoints> logger)
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("ads/request", (HttpContext context, AdEndpoints ads) => ads.RequestAsync(context));
        api.MapGet("ads/display", (HttpContext context, AdEndpoints ads) => ads.ReportAsync(context, "display"));
        api.MapGet("ads/click", (HttpContext context, AdEndpoints ads) => ads.ReportAsync(context, "click"));
        // A client whose Accept header names image/gif is answered by the PromoClips middleware
        // before this route runs.
        api.MapGet("ads/video/{videoId:int}.mp4", Video);
        api.MapGet("ads/link/{gameId:int}", (int gameId, AdEndpoints ads, CancellationToken cancellationToken) => ads.LandingAsync(gameId, cancellationToken));
    }

    async Task<IResult> RequestAsync(HttpContext context)
    {
        if (!CommonQuery.TryRead(context.Request.Query, out var query, out var error)) return Refuse("request", error);
        var ad = await catalog.NextAdAsync(query.GameKey, query.AdsGameId, context.RequestAborted);
        if (ad is null) return ApiResults.Error(StatusCodes.Status404NotFound, "no game to promote");
        // Recorded before the answer is built, because the device id it returns is part of that
        // answer.
        var deviceId = await events.RecordAsync(EventOf("request", query, ad.GameId, ad.VideoId), context.RequestAborted);
        logger.LogInformation("Ad request from device {Device} of game {Game}: promoting {Promoted}",
            LogMask.Mask(query.DeviceKey), LogMask.Mask(query.GameKey), ad.GameId);
        // The link and video addresses built from this must keep matching the routes in Map: game
        // 7 gives ".../v6/ads/link/7".
        var adsBase = publicAddress.Root + BackendApp.ApiPrefix + "/ads/";
        var json = new AdJson(ad.GameId, ad.GameKey, ad.VideoId, deviceId,
            link: adsBase + "link/" + ad.GameId, video: adsBase + "video/" + ad.VideoId + ".mp4", name: ad.Name);
        return Results.Json(new ObjectJson<AdJson>(json));
    }

    async Task<IResult> ReportAsync(HttpContext context, string action)
    {
        if (!CommonQuery.TryRead(context.Request.Query, out var query, out var error)) return Refuse(action, error);
        // A malformed number was already refused by TryRead, so null here means the parameter was
        // absent; 0 counts as present and goes on to the catalogue lookup.
        if (query.AdsGameId is not { } gameId) return Refuse(action, "ads_game_id is missing");
        if (query.AdsVideoId is not { } videoId) return Refuse(action, "ads_video_id is missing");
        if (await catalog.FindAsync(gameId, context.RequestAborted) is null) return Refuse(action, "ads_game_id names no promoted game");
        await events.RecordAsync(EventOf(action, query, gameId, videoId), context.RequestAborted);
        logger.LogInformation("Ad {Action} from device {Device} of game {Game} for {Promoted}",
            action, LogMask.Mask(query.DeviceKey), LogMask.Mask(query.GameKey), gameId);
        return Results.Json(new ObjectJson<object>(new { action }));
    }

    /// <summary>
    /// Takes the time from the injected clock, so a test can control the stored timestamp.
    /// </summary>
    AdEventStore.AdEvent EventOf(string action, CommonQuery query, int gameId, int videoId) =>
        new(action, query.GameKey, query.GameVersion, query.Sample, query.DeviceKey, gameId, videoId, clock.GetUtcNow());

    IResult Refuse(string action, string error)
    {
        logger.LogWarning("Refused ad {Action}: {Reason}", action, error);
        return ApiResults.Error(StatusCodes.Status400BadRequest, error);
    }

    static IResult Video(int videoId)
    {
        // Open yields null when no resource is embedded under that id, which becomes the 404
        // below.
        var stream = PromoVideos.Open(videoId);
        return stream is null
            ? ApiResults.Error(StatusCodes.Status404NotFound, "no such video")
            : Results.Stream(stream, PromoVideos.ContentType, enableRangeProcessing: true);
    }

    /// <summary>Where a tap on the box leads: a local page instead of a store, since this backend is for development.</summary>
    async Task<IResult> LandingAsync(int gameId, CancellationToken cancellationToken)
    {
        var game = await catalog.FindAsync(gameId, cancellationToken);
        if (game is null) return ApiResults.Error(StatusCodes.Status404NotFound, "no such game");
        // The name lands in both the title and the heading, so markup characters in it must be
        // escaped first.
        var name = HtmlEncoder.Default.Encode(game.Name);
        // The clip's address is relative: from /v6/ads/link/7, "../video/" resolves to
        // /v6/ads/video/, so the page works under whatever host name it was opened with.
        var html = $"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>{name}</title></head>
            <body style="font-family:system-ui,sans-serif;text-align:center;margin-top:3rem">
            <h1>{name}</h1><video src="../video/{game.VideoId}.mp4" autoplay loop muted playsinline width="192"></video>
            </body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8");
    }
}
