/*
 * Carries one entry of a session's interstitial, rewarded or banner list; JSON binds by exact
 * property name, so renaming one changes the format.
 */
namespace Keykeepers.Backend.Analytics;

/// <summary>One ad revenue report.</summary>
public sealed class AdData
{
    public float revenue { get; init; }
    public string? country_code { get; init; }
    public string? network_name { get; init; }
    public string? ad_unit_id { get; init; }
    public string? network_placement { get; init; }
    public string? placement { get; init; }
    public string? creative_id { get; init; }
}
