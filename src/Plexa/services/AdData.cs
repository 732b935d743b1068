/*
 * AdsManager fills one per revenue event and adds it to the session's list for that format.
 */
namespace Plexa.Services;

/// <summary>One ad revenue report.</summary>
public sealed class AdData
{
    public float revenue;
    /// <summary>
    /// Stays null while no mediation configuration is known.
    /// </summary>
    public string? country_code;
    public string? network_name;
    public string? ad_unit_id;
    public string? network_placement;
    public string? placement;
    public string? creative_id;
}
