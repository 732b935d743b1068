namespace Plexa.Services;

/// <summary>One purchase recorded in a session.</summary>
public sealed class InAppData
{
    public string? id;
    public float price;
    public string? iso_country_code;
}
