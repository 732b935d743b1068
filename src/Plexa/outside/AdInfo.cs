namespace Plexa.Outside;

/// <summary>Facts about one served ad, handed with its revenue and display events. Revenue is in the currency's unit.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);
