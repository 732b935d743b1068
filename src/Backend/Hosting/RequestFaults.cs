using Microsoft.AspNetCore.Connections;

namespace Keykeepers.Backend.Hosting;

/// <summary>
/// What goes wrong around a request rather than in it: a client too slow or gone, a database away. Each
/// is answered (when the answer has not begun) and logged as one short line, instead of the server's
/// "unhandled exception" with a stack per request. Anything else is a fault of the backend's own and
/// keeps its stack.
/// </summary>
public sealed class RequestFaults(RequestDelegate next, DatabaseOutage outage, ILogger<RequestFaults> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own refusals while the body is read: too slow, ended early, too large. Its message is fixed
            // text; the route is the pattern, never the path the client sent.
            logger.LogWarning("Dropped a request to {Route}: {Reason} ({Status})", Route(context), Reason(ex.StatusCode), ex.StatusCode);
            Answer(context, ex.StatusCode);
        }
        catch (Exception ex) when (context.RequestAborted.IsCancellationRequested
            && ex is OperationCanceledException or IOException or ConnectionResetException)
        {
            // The client went away: there is nobody to answer, and nothing to fix here.
        }
        catch (Exception ex) when (DatabaseOutage.IsUnavailable(ex))
        {
            outage.Refused(ex);
            if (Answer(context, StatusCodes.Status503ServiceUnavailable))
            {
                context.Response.Headers.RetryAfter = DatabaseOutage.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                await context.Response.WriteAsJsonAsync(new { error = "the database is unavailable; try again later" });
            }
        }
    }

    static bool Answer(HttpContext context, int status)
    {
        if (context.Response.HasStarted) return false;
        context.Response.Clear();
        context.Response.StatusCode = status;
        return true;
    }

    static string Route(HttpContext context) =>
        (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    static string Reason(int status) => status switch
    {
        StatusCodes.Status408RequestTimeout => "the client sent its body too slowly",
        StatusCodes.Status413PayloadTooLarge => "the body is too large",
        _ => "the body could not be read",
    };
}
