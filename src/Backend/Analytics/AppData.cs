namespace Keykeepers.Backend.Analytics;

/// <summary>The root of a session document as the SDK posts it; member names are the wire keys.</summary>
public sealed class AppData
{
    public string? device_key { get; init; }
    public int device_platform { get; init; }
    public string? device_advertising_id { get; init; }
    public string? device_model { get; init; }
    public string? device_os_version { get; init; }
    public int device_memory_size { get; init; }
    public int device_processor_count { get; init; }
    public int device_processor_frequency { get; init; }
    public string? device_processor_type { get; init; }
    public string? game_key { get; init; }
    public string? game_version { get; init; }
    public string? game_ab_testing { get; init; }
    public string? sdk_version { get; init; }
    public SessionData? session { get; init; }
}
