using System.Text.Json;

namespace Keykeepers.Desktop.Hosting;

/// <summary>The report as one line of JSON, keys in the order they were added.</summary>
public static class ReportWriter
{
    public static string ToJsonLine(IReadOnlyDictionary<string, object?> report) => JsonSerializer.Serialize(report);
}
