using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>One text form for stored times: UTC, millisecond precision, sortable as text.</summary>
public static class Timestamps
{
    public static string Format(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
