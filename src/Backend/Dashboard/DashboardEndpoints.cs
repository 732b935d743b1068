/*
 * Serves an embedded HTML page and, beside it, the figures it shows, which DashboardQueries reads
 * from the database on each call. Map registers both routes. The data route receives its
 * DashboardEndpoints as a handler parameter, so the class has to be registered as a service.
 */
using System.Text.Json;

namespace Keykeepers.Backend.Dashboard;

/// <summary>The dashboard page at "/" and its data at "/api/sessions".</summary>
public sealed class DashboardEndpoints(DashboardQueries queries)
{
    static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    /// <summary>
    /// Lazy loads the page on first use and keeps the bytes. It keeps an exception as well, so a
    /// missing resource fails later requests too.
    /// </summary>
    static readonly Lazy<byte[]> Page = new(LoadPage);

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/", () => Results.Bytes(Page.Value, "text/html; charset=utf-8"));
        app.MapGet("/api/sessions", (DashboardEndpoints dashboard, CancellationToken cancellationToken) => dashboard.DataAsync(cancellationToken));
    }

    async Task<IResult> DataAsync(CancellationToken cancellationToken) =>
        Results.Json(await queries.ReadAsync(cancellationToken), JsonOptions);

    static byte[] LoadPage()
    {
        using var stream = typeof(DashboardEndpoints).Assembly.GetManifestResourceStream("dashboard.html")
            ?? throw new InvalidOperationException("The dashboard page is missing from the assembly.");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
