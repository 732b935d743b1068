using System.Net;
using System.Text;

namespace Keykeepers.Backend.Privacy;

/// <summary>
/// The publisher's privacy page at "privacy", the SDK's default privacy address. The consent screens'
/// partner buttons open "privacy#partner-" + the partner's lower-case name, so each partner has a
/// section of that id.
/// </summary>
public static class PrivacyEndpoints
{
    /// <summary>The partners the consent screens can link to, in their order there.</summary>
    public static readonly string[] Partners =
    [
        "AdColony", "Amazon", "AppLovin", "Facebook", "Fyber", "Google", "InMobi", "IronSource", "Line",
        "Mintegral", "MyTarget", "ByteDance", "Smaato", "TapJoy", "Tenjin", "TikTok", "UnityAds", "Vungle",
    ];

    static readonly Lazy<byte[]> Page = new(BuildPage);

    public static void Map(IEndpointRouteBuilder api) =>
        api.MapGet("privacy", () => Results.Bytes(Page.Value, "text/html; charset=utf-8"));

    static byte[] BuildPage()
    {
        using var stream = typeof(PrivacyEndpoints).Assembly.GetManifestResourceStream("privacy.html")
            ?? throw new InvalidOperationException("The privacy page is missing from the assembly.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var sections = new StringBuilder();
        foreach (var partner in Partners)
        {
            var name = WebUtility.HtmlEncode(partner);
            sections.Append("<section class=\"partner\" id=\"partner-").Append(name.ToLowerInvariant()).Append("\">")
                .Append("<h3>").Append(name).Append("</h3>")
                .Append("<p>").Append(name).Append(" may receive the advertising identifier and the events above when you consent. ")
                .Append("Its own privacy policy governs what it does with them.</p></section>\n");
        }
        return Encoding.UTF8.GetBytes(reader.ReadToEnd().Replace("<!-- PARTNERS -->", sections.ToString()));
    }
}
