using Microsoft.AspNetCore.Http;

namespace Keykeepers.Backend.Hosting;

/// <summary>Refusals carry a short reason as {"error": "..."} so a developer sees why, not just a status.</summary>
public static class ApiResults
{
    public static IResult Error(int statusCode, string message) =>
        Results.Json(new { error = message }, statusCode: statusCode);
}
