namespace Keykeepers.Backend.Hosting;

/// <summary>
/// Keys, tokens and device identifiers go to the log only as a short prefix: enough to tell two apart
/// while reading a log, not enough to reuse one.
/// </summary>
public static class LogMask
{
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(none)";
        var shown = Math.Min(4, value.Length / 4);
        return value[..shown] + "***";
    }
}
