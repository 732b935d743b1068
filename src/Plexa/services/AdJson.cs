using System.Text.Json;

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

    /// <summary>
    /// Reads {"data":{…}} member by member, each by its own type: the three ids whole numbers that fit,
    /// the four texts strings. A member missing, null or of another type (a game id sent as text, say)
    /// makes the whole answer no ad, with <paramref name="problem"/> naming the member; never an exception.
    /// Members it does not know are ignored.
    /// </summary>
    public static bool TryRead(string? json, out AdJson? ad, out string problem)
    {
        ad = null;
        problem = "";
        if (string.IsNullOrEmpty(json)) { problem = "empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)
                || data.ValueKind != JsonValueKind.Object)
            {
                problem = "no data object";
                return false;
            }
            var read = new AdJson();
            if (!Text(data, "game_key", out read.game_key, ref problem) || !Whole(data, "game_id", out read.game_id, ref problem)
                || !Whole(data, "video_id", out read.video_id, ref problem) || !Whole(data, "device_id", out read.device_id, ref problem)
                || !Text(data, "link", out read.link, ref problem) || !Text(data, "video", out read.video, ref problem)
                || !Text(data, "name", out read.name, ref problem))
                return false;
            ad = read;
            return true;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return false;
        }
    }

    static bool Text(JsonElement data, string member, out string? value, ref string problem)
    {
        value = null;
        if (!data.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
        {
            problem = member + " is not a string";
            return false;
        }
        value = v.GetString();
        return true;
    }

    static bool Whole(JsonElement data, string member, out int value, ref string problem)
    {
        value = 0;
        if (data.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
        problem = member + " is not a whole number";
        return false;
    }
}
