using System.Text.Json;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Net;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// The game an ad card promotes. It starts as the built-in card; when the promotion address
/// answers with a game ({"data":{"name":…,"link":…}}), the cards show that game instead. The
/// answer is outside input: it is read only up to <see cref="MaxAnswerLength"/> characters, the
/// name is cut to a card's width and stripped of control characters, and a link that is not
/// http(s) is ignored.
/// </summary>
public sealed class PromotedCreative
{
    public const int MaxAnswerLength = 16 * 1024;
    public const int MaxNameLength = 40;
    public const string BuiltInName = "Puzzle Harbour";
    public const string BuiltInLink = "https://example.com/puzzle-harbour";

    /// <summary>The two taglines a card may show; both are captions, translated where they show.</summary>
    public const string BuiltInTagline = "Relax with a new puzzle every day";
    public const string PromotedTagline = "Play it free now";

    WebRequest? _request;

    public string Name { get; private set; } = BuiltInName;
    public string Tagline { get; private set; } = BuiltInTagline;
    public string Link { get; private set; } = BuiltInLink;
    public string Identifier { get; private set; } = "built-in";
    public bool FromBackend { get; private set; }

    public void Request(string url)
    {
        if (_request != null) return;
        _request = WebRequest.Get(url, TimeSpan.FromSeconds(5));
    }

    /// <summary>Takes the answer once it is in; a failed or unreadable answer keeps the built-in card.</summary>
    public void Poll(Log log)
    {
        if (_request is not { IsDone: true } request) return;
        _request = null;
        if (!request.IsSuccess) return;
        if (!TryRead(request.Text, out var name, out var link, out var id))
        {
            log.Warning("[Ad Mediation] the promotion answer is not a usable game; the built-in card stays.");
            return;
        }
        Name = name;
        Link = link;
        Identifier = id;
        Tagline = PromotedTagline;
        FromBackend = true;
    }

    public static bool TryRead(string? text, out string name, out string link, out string id)
    {
        name = link = id = "";
        if (string.IsNullOrEmpty(text) || text.Length > MaxAnswerLength) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Every member is looked at by its kind first: asking a string or a null for a number throws.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return false;
            if (!TryString(data, "name", out var rawName) || !TryString(data, "link", out link)) return false;
            name = Clean(rawName);
            if (data.TryGetProperty("game_id", out var g))
            {
                if (g.ValueKind != JsonValueKind.Number || !g.TryGetInt32(out var n)) return false;
                id = "promo-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else id = "promo";
        }
        catch (JsonException) { return false; }
        return name.Length > 0 && IsWebAddress(link);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>False when the member is missing or not a string.</summary>
    static bool TryString(JsonElement obj, string name, out string value)
    {
        var ok = obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String;
        value = ok ? v.GetString() ?? "" : "";
        return ok;
    }

    static string Clean(string value)
    {
        var chars = new List<char>(Math.Min(value.Length, MaxNameLength));
        foreach (var c in value)
        {
            if (chars.Count == MaxNameLength) break;
            if (!char.IsControl(c)) chars.Add(c);
        }
        return new string(chars.ToArray()).Trim();
    }
}
