namespace Plexa.Core;

/// <summary>What the host asks of the SDK for one run, handed to the SDK root when the scene is built.</summary>
public sealed record SdkOptions
{
    /// <summary>Use the development backend (the host's --dev); the build's settings can switch it on, never off.</summary>
    public bool Development { get; init; }

    /// <summary>The base every backend request goes to instead of the configured ones (the host's --backend); null keeps them.</summary>
    public string? Backend { get; init; }
}
