namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>What the mediation reports when it has finished initialising.</summary>
public sealed record MediationConfiguration(ConsentDialogState ConsentDialogState, string CountryCode);
