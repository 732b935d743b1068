namespace Keykeepers.Backend.CrossPromo;

/// <summary>One promoted ad as the box reads it; member names are the wire keys.</summary>
public sealed record AdJson(int game_id, string game_key, int video_id, int device_id, string link, string video, string name);
