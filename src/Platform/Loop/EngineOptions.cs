using Keykeepers.Platform.App;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Logging;

namespace Keykeepers.Platform.Loop;

/// <summary>How an engine is set up: where it keeps data, what it loads, and the facts it reports.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Where the store and the log live; null keeps the store in memory only (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Root of the shipped resources; null looks for a "resources" folder beside the executable or above it.</summary>
    public string? ResourcesDirectory { get; init; }

    public BuildKind BuildKind { get; init; } = BuildKind.Store;
    public string Version { get; init; } = "1.0.0";
    public string Identifier { get; init; } = "com.plexa.keykeepers";
    public string ProductName { get; init; } = "Keykeepers";

    /// <summary>The system language's name ("English", "French", …); null reads it from the environment.</summary>
    public string? SystemLanguage { get; init; }

    public DeviceFacts? Device { get; init; }
    public Log? Log { get; init; }
    public bool LogToConsole { get; init; } = true;

    /// <summary>Where sounds are heard; null is silence (the host sets its device once it has one).</summary>
    public IAudioDevice? AudioDevice { get; init; }
}
