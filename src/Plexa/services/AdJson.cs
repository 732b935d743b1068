namespace Plexa.Services;

/// <summary>One promoted ad as the backend sends it; member names are the wire keys.</summary>
public sealed class AdJson
{
    public string? game_key;
    public int game_id;
    public int video_id;
    public int device_id;
    public string? link;
    public string? video;
    public string? name;
}
