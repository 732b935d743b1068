using System.Text.Json;
using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Storage;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// The dashboard page at "/", its data at "/api/sessions" and each of its tables as CSV at
/// "/api/sessions.csv?table=…", all for the same game and UTC days (game, from, to).
/// </summary>
public sealed class DashboardEndpoints(DashboardQueries queries, SessionStore store, PublicAddress publicAddress, TimeProvider clock)
{
    public static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/", (HttpContext context, DashboardEndpoints dashboard) => dashboard.PageAsync(context));
        app.MapGet("/api/sessions", (HttpContext context, DashboardEndpoints dashboard) => dashboard.DataAsync(context));
        app.MapGet("/api/sessions.csv", (HttpContext context, DashboardEndpoints dashboard) => dashboard.CsvAsync(context));
    }

    async Task<(DashboardData? Data, string? Error)> ReadAsync(HttpContext context)
    {
        var games = await queries.GamesAsync(context.RequestAborted);
        var keys = games.Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        if (!DashboardRange.TryRead(context.Request.Query, keys, queries.Today, out var range, out var error)) return (null, error);
        // A publisher (or a test) that has just posted sees the posts counted: what was queued before now is rolled up first.
        await store.CatchUpAsync(context.RequestAborted);
        return (await queries.ReadAsync(range, games, context.RequestAborted), null);
    }

    async Task<IResult> DataAsync(HttpContext context)
    {
        var (data, error) = await ReadAsync(context);
        return data is null ? ApiResults.Error(StatusCodes.Status400BadRequest, error!) : Results.Json(data, JsonOptions);
    }

    async Task<IResult> PageAsync(HttpContext context)
    {
        var (data, error) = await ReadAsync(context);
        var html = data is null ? DashboardPage.Refused(error!) : DashboardPage.Render(data, clock.GetUtcNow(), publicAddress.Root + "/v");
        return Results.Content(html, "text/html; charset=utf-8", statusCode: data is null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK);
    }

    async Task<IResult> CsvAsync(HttpContext context)
    {
        var table = context.Request.Query["table"].ToString();
        if (!DashboardCsv.Tables.Contains(table))
            return ApiResults.Error(StatusCodes.Status400BadRequest, "table: one of " + string.Join(", ", DashboardCsv.Tables));
        var (data, error) = await ReadAsync(context);
        if (data is null) return ApiResults.Error(StatusCodes.Status400BadRequest, error!);
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{table}-{data.Range.From}-{data.Range.To}.csv\"";
        return Results.Text(DashboardCsv.Write(data, table), "text/csv; charset=utf-8");
    }
}
