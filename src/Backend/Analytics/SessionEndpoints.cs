using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.Analytics;

/// <summary>Receives the session documents the SDK posts when a play session ends.</summary>
public sealed class SessionEndpoints(SessionStore store, TimeProvider clock, ILogger<SessionEndpoints> logger)
{
    public const int MaxBodyBytes = 1024 * 1024;

    public static void Map(IEndpointRouteBuilder api) =>
        api.MapPost("analytics/session", (HttpContext context, SessionEndpoints sessions) => sessions.PostAsync(context));

    async Task<IResult> PostAsync(HttpContext context)
    {
        var request = context.Request;
        // A JSON content type also keeps a web page from posting here without a CORS preflight.
        if (!request.HasJsonContentType()) return Refuse(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
        var body = await RequestBody.ReadAsync(request, MaxBodyBytes, context.RequestAborted);
        if (body is null) return Refuse(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {MaxBodyBytes} bytes");
        if (!SessionDocumentReader.TryRead(body, out var document, out var error)) return Refuse(StatusCodes.Status400BadRequest, error);
        // Counted, not logged one by one: the store writes one line a minute with the counts.
        var stored = await store.AddAsync(document, clock.GetUtcNow(), context.RequestAborted);
        return Results.Json(new { data = new { status = stored ? "stored" : "duplicate" } });
    }

    IResult Refuse(int statusCode, string reason)
    {
        logger.LogWarning("Refused a session document ({Status}): {Reason}", statusCode, reason);
        return ApiResults.Error(statusCode, reason);
    }
}
