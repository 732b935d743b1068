namespace Keykeepers.Platform.Sdks.Social;

/// <summary>How the social SDK's stand-in behaves, so tests can drive each of its paths.</summary>
public sealed record SocialSdkSettings
{
    /// <summary>The stand-in reports itself initialised before anyone asks (a host that started it earlier).</summary>
    public bool StartInitialised { get; init; }

    /// <summary>Initialisation completes, but the SDK reports itself not initialised.</summary>
    public bool FailInitialisation { get; init; }
}
