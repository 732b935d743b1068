/*
 * Carries one entry of a session's inApps list, bound by exact property name.
 */
namespace Keykeepers.Backend.Analytics;

/// <summary>One recorded purchase.</summary>
public sealed class InAppData
{
    public string? id { get; init; }
    public float price { get; init; }
    public string? iso_country_code { get; init; }
}
