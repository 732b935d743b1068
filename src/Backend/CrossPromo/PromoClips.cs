using System.Collections.Concurrent;
using Microsoft.Net.Http.Headers;

namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// The promoted games' clips as animated GIFs, painted once and kept in memory. They are served at
/// "ads/video/{id}.gif", and in place of the MP4 at the ad's own video address to a client whose
/// Accept header asks for a GIF (a player that decodes no MP4), so the ad's answer stays as it is.
/// </summary>
public static class PromoClips
{
    public const string ContentType = "image/gif";

    static readonly ConcurrentDictionary<int, byte[]> Painted = new();

    public static void Map(WebApplication app, IEndpointRouteBuilder api)
    {
        app.Use(ServeToGifClients);
        api.MapGet("ads/video/{videoId:int}.gif", (int videoId) => Clip(videoId) is { } gif
            ? Results.File(gif, ContentType)
            : Results.Json(new { error = "no such video" }, statusCode: StatusCodes.Status404NotFound));
    }

    /// <summary>The GIF of <paramref name="videoId"/>, or null when there is none.</summary>
    public static byte[]? Clip(int videoId) =>
        PromoClipPainter.Has(videoId)
            ? Painted.GetOrAdd(videoId, id => GifWriter.Write(PromoClipPainter.Side, PromoClipPainter.Side, PromoClipPainter.Palette,
                PromoClipPainter.Frames(id), PromoClipPainter.DelayHundredths))
            : null;

    static async Task ServeToGifClients(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsGet(context.Request.Method) && WantsGif(context.Request) && VideoIdOf(context.Request.Path) is { } id && Clip(id) is { } gif)
        {
            context.Response.ContentType = ContentType;
            context.Response.Headers.Vary = HeaderNames.Accept;
            context.Response.ContentLength = gif.Length;
            await context.Response.Body.WriteAsync(gif, context.RequestAborted);
            return;
        }
        if (VideoIdOf(context.Request.Path) != null) context.Response.Headers.Vary = HeaderNames.Accept;
        await next(context);
    }

    static bool WantsGif(HttpRequest request)
    {
        foreach (var accept in request.GetTypedHeaders().Accept)
            if (accept.MediaType.Equals(ContentType, StringComparison.OrdinalIgnoreCase) && (accept.Quality ?? 1) > 0) return true;
        return false;
    }

    /// <summary>N from "{prefix}/ads/video/N.mp4", the path of the ad's own video address.</summary>
    static int? VideoIdOf(PathString path)
    {
        const string marker = BackendApp.ApiPrefix + "/ads/video/";
        var value = path.Value;
        if (value == null || !value.StartsWith(marker, StringComparison.Ordinal) || !value.EndsWith(".mp4", StringComparison.Ordinal)) return null;
        var digits = value.AsSpan(marker.Length, value.Length - marker.Length - 4);
        return digits.Length is > 0 and <= 6 && int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? id : null;
    }
}
