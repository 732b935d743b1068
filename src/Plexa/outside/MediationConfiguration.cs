namespace Plexa.Outside;

/// <summary>What the mediation reports when it has finished initialising.</summary>
public sealed record MediationConfiguration(ConsentDialogState ConsentDialogState, string CountryCode);
