/*
 * Holds one session's attribution values as plain data set at creation: nothing is computed or
 * checked, any string may be null, and a flag left unset reads false.
 */
namespace Keykeepers.Backend.Analytics;

/// <summary>The attribution record carried by every session.</summary>
public sealed class TenjinData
{
    public bool is_init { get; init; }
    public string? advertising_id { get; init; }
    public string? ad_network { get; init; }
    public string? campaign_id { get; init; }
    public string? campaign_name { get; init; }
    public string? site_id { get; init; }
    public string? referrer { get; init; }
    public string? deferred_deeplink_url { get; init; }
    public bool clicked_tenjin_link { get; init; }
    public bool is_first_session { get; init; }
}
